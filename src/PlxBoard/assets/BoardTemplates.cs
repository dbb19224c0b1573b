using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// The node templates of the board objects: a ball, home and away players and the three primitives, each
/// with its board component and the colliders that select it, the players' figures, and the pitch.
/// </summary>
public sealed class BoardTemplates
{
    public required Node Ball { get; init; }
    public required Node Home { get; init; }
    public required Node Away { get; init; }
    public required Node Circle { get; init; }
    public required Node Line { get; init; }
    public required Node Text { get; init; }

    /// <summary>The selection and proximity rings.</summary>
    public required Node NearCircle { get; init; }

    // the pitch
    public required Node Lines { get; init; }
    public required Node Goal { get; init; }
    public required Node Ground { get; init; }

    // the players' figures in the four kits
    public required Node ModelHome { get; init; }
    public required Node ModelAway { get; init; }
    public required Node ModelHomeKeeper { get; init; }
    public required Node ModelAwayKeeper { get; init; }

    /// <summary>The comment label of the ball and the players.</summary>
    public required Node Comment { get; init; }

    private static BoardTemplates? s_shared;
    private static Task<BoardTemplates>? s_preload;

    /// <summary>The templates, built on first use; instances copy them, so one set serves every board.</summary>
    public static BoardTemplates Shared => s_shared ??= Preloaded() ?? Create();

    /// <summary>Starts building the templates on a worker thread, for a caller about to do other start-up work.</summary>
    public static void Preload() => s_preload ??= Task.Run(Create);

    private static BoardTemplates? Preloaded()
    {
        var preload = s_preload;
        s_preload = null;
        return preload?.GetAwaiter().GetResult();
    }

    public static BoardTemplates Create() => new()
    {
        Ball = BallTemplate(),
        Comment = UxLabelTemplate.Create("SceneComment", 18, true),
        Home = Player("SceneHome", true),
        Away = Player("SceneAway", false),
        ModelHome = FigureFactory.Create(FigureKit.Home),
        ModelAway = FigureFactory.Create(FigureKit.Away),
        ModelHomeKeeper = FigureFactory.Create(FigureKit.HomeKeeper),
        ModelAwayKeeper = FigureFactory.Create(FigureKit.AwayKeeper),
        Circle = CircleTemplate(),
        Line = LineTemplate(),
        Text = TextTemplate(),
        NearCircle = Ring("SceneNearCircle", new Color(1f, 0.86f, 0.2f)),
        Lines = PitchModels.Lines(),
        Goal = PitchModels.Goal(),
        Ground = PitchModels.Ground(),
    };

    /// <summary>Radius of a player's marker disc at scale 1; the player scales it to keep its size on screen.</summary>
    public const float PlayerMarkerRadius = 0.24f;

    /// <summary>
    /// A player: the root draws the path arrow in a light team colour; the marker is a disc in the kit colour with
    /// a white rim; the information ring, shirt-number and name labels are templates the player copies.
    /// </summary>
    private static Node Player(string _strName, bool _bHome)
    {
        var kit = _bHome ? FigureKit.Home : FigureKit.Away;
        var root = new Node(_strName);
        var arrow = root.AddComponent<MeshRenderer>();
        arrow.Mesh = new Mesh { Name = "PathArrow", Color = _bHome ? new Color(1f, 0.55f, 0.5f) : new Color(0.55f, 0.7f, 1f) };
        arrow.Layer = 3;
        var player = root.AddComponent<ScenePlayer>();
        player.m_bPlayerHome = _bHome;
        player.m_frabCtrTime = PlayerMarker(kit.Shirt);
        player.m_frabShowInfo = PlayerRing();
        player.m_frabBacknumber = PlayerNumberLabel();
        player.m_frabName = UxLabelTemplate.Create("Name", 15, true);
        root.SetActive(false);
        return root;
    }

    private const int MarkerSegments = 32;

    // the face disc's vertices, last in a player marker's mesh: its centre and the ring with the seam twice
    private const int MarkerFaceVertices = MarkerSegments + 2;

    /// <summary>
    /// White rim disc with the kit-coloured face a little above it, one mesh in two colours (one draw); the collider
    /// covers the disc. The rim is a low cylinder on the grass without the bottom that nobody sees, the face a disc on
    /// top of it (<see cref="PlayerMarkerFaceSet"/>): 128 triangles where two whole cylinders had 256.
    /// </summary>
    private static Node PlayerMarker(Color _colKit)
    {
        var r = PlayerMarkerRadius;
        var marker = new Node("CurrentPosition");
        var mesh = new Mesh { Name = "Marker" };
        mesh.AddPart(Primitives.Cylinder(r, 0.4f, MarkerSegments, bottom: false), Matrix4x4.Identity, 0, Color.White);
        mesh.AddPart(Primitives.Disc(r * 0.8f, MarkerSegments), Matrix4x4.CreateTranslation(0, 0.22f, 0), 0, _colKit);
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Layer = 4;
        marker.AddComponent<SphereCollider>().Radius = r;
        marker.SetActive(false);
        return marker;
    }

    /// <summary>Colours the face of a player marker's mesh.</summary>
    public static void PlayerMarkerFaceSet(Mesh _mesh, Color _col)
    {
        var colours = _mesh.Colors;
        for (var i = colours.Count - MarkerFaceVertices; i < colours.Count; i++)
            colours[i] = _col;
        _mesh.MarkChanged();
    }

    /// <summary>The information ring: a mesh the player fills with a pulsing circle, and a collider it switches off.</summary>
    private static Node PlayerRing()
    {
        var ring = new Node("ShowInfo");
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh { Name = "ShowInfo", Color = new Color(0.35f, 0.9f, 1f) };
        renderer.Layer = 3;
        ring.AddComponent<SphereCollider>().Radius = PlayerMarkerRadius;
        ring.SetActive(false);
        return ring;
    }

    /// <summary>The shirt number, centred on the marker disc.</summary>
    private static Node PlayerNumberLabel()
    {
        var node = UxLabelTemplate.Create("Backnumber", 15, true);
        node.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        node.GetComponent<UiLabel>()!.Alignment = TextAnchor.MiddleCenter;
        return node;
    }

    /// <summary>A flat marker drawn over the grass and the lines; its mesh is replaced by each ring drawn from it.</summary>
    private static Node Ring(string _strName, Color _col)
    {
        var root = new Node(_strName);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh { Name = "Ring", Color = _col };
        renderer.Layer = 2;
        root.SetActive(false);
        return root;
    }

    // --- the ball -------------------------------------------------------------------------------

    /// <summary>
    /// The ball node: its own mesh holds the flight arrow (board coordinates, so the node stays at the origin);
    /// the model, the current-position marker and the key point markers are made from the templates it names.
    /// </summary>
    private static Node BallTemplate()
    {
        var root = new Node("SceneBall");
        var arrow = root.AddComponent<MeshRenderer>();
        arrow.Mesh = new Mesh { Name = "BallArrow", Color = new Color(1f, 0.85f, 0.15f, 0.95f) };
        arrow.Layer = 3;
        var ball = root.AddComponent<SceneBall>();
        ball.m_objBall = BallModelTemplate();
        ball.m_frabCtrTime = BallMarker("BallCurrent", 0.15f, Color.White, new Color(0.1f, 0.1f, 0.1f));
        ball.m_frabCtrPoint = BallMarker("BallKeyPoint", 0.14f, new Color(1f, 0.85f, 0.15f, 0.3f), new Color(1f, 0.85f, 0.15f));
        root.SetActive(false);
        return root;
    }

    /// <summary>How far the football's model stands above its node, in its own units, at a ball scale.</summary>
    public static float BallLift(float _fScale) => MathF.Max(0, BallModel.ms_fRadius - 0.2f / _fScale);

    /// <summary>The football, lifted so that it rests on the grass where the flight runs 0.2 above it.</summary>
    private static Node BallModelTemplate()
    {
        var root = new Node("BallModel");
        var model = BallModel.Create();
        model.SetActive(true);
        root.AddChild(model);
        model.LocalPosition = new Vector3(0, BallLift(Scene.ms_fBallScale), 0);
        root.AddComponent<FadeToMe>();
        root.SetActive(false);
        return root;
    }

    /// <summary>A flat disc with a dark rim that reads from above; sized for the view scale (1 = 80 pixels).</summary>
    private static Node BallMarker(string _strName, float _fRadius, Color _colFill, Color _colRim)
    {
        var root = new Node(_strName);
        // the disc and its rim a little above it, one mesh in two colours (one draw)
        var mesh = new Mesh { Name = "Marker" };
        mesh.AddPart(Primitives.Disc(_fRadius, 32), Matrix4x4.Identity, 0, _colFill);
        mesh.AddPart(Scene.MakeMeshCircle(new Vector3(0, 0.01f, 0), _fRadius, _fRadius, 0, 360, _fRadius * 0.14f, new Mesh()),
            Matrix4x4.Identity, 0, _colRim);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Layer = 4;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(_fRadius * 2.2f, 1, _fRadius * 2.2f);
        root.SetActive(false);
        return root;
    }

    // --- drawn primitives ----------------------------------------------------------------------

    private static readonly Color ms_colLine = new(1f, 0.9f, 0.2f);
    private static readonly Color ms_colArea = new(1f, 0.55f, 0.1f);

    /// <summary>A line: a spindle strip with an arrow head at its end, selectable along its length.</summary>
    private static Node LineTemplate()
    {
        var shape = new Node("LineShape");
        var r = shape.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh { Name = "Line", Color = ms_colLine };
        r.Layer = 2;
        shape.AddComponent<CapsuleCollider>().Direction = 2;
        var head = new Node(SceneLine.HeadName);
        shape.AddChild(head);
        var hr = head.AddComponent<MeshRenderer>();
        hr.Mesh = ArrowHead(ms_colLine);
        hr.Layer = 2;
        shape.SetActive(false);
        return PrimitiveRoot<SceneLine>("SceneLine", shape, null);
    }

    /// <summary>An ellipse: a ring strip over a faint fill of the same colour.</summary>
    private static Node CircleTemplate()
    {
        var shape = new Node("CircleShape");
        var r = shape.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh { Name = "Ellipse", Color = ms_colArea };
        r.Layer = 2;
        shape.AddComponent<BoxCollider>();
        var fill = new Node(SceneCircle.FillName) { LocalPosition = new Vector3(0, 0.05f, 0) };
        shape.AddChild(fill);
        var disc = Primitives.Disc(1, 64);
        disc.Color = ms_colArea.WithAlpha(0.18f);
        var fr = fill.AddComponent<MeshRenderer>();
        fr.Mesh = disc;
        fr.Layer = 1;
        shape.SetActive(false);
        return PrimitiveRoot<SceneCircle>("SceneCircle", shape, null);
    }

    /// <summary>A text: the label alone, with an invisible selection box under it.</summary>
    private static Node TextTemplate()
    {
        var shape = new Node("TextShape");
        shape.SetActive(false);
        var selector = new Node("TextSelector");
        selector.AddComponent<BoxCollider>();
        selector.SetActive(false);
        var root = PrimitiveRoot<SceneText>("SceneText", shape, selector);
        root.GetComponent<SceneText>()!.m_materialComment = s_textLabel ??= TextLabel();
        return root;
    }

    /// <summary>
    /// A text's words stand on its point: the board places labels 100 pixels (times the label scale) above the
    /// point, so this label hangs that far below its placement, centred.
    /// </summary>
    private static Node TextLabel()
    {
        var node = UxLabelTemplate.Create("TextLabel", 26, true);
        var rt = node.GetComponent<RectTransform>()!;
        rt.Pivot = new Vector2(0.5f, 100 / rt.SizeDelta.Y + 0.5f);
        node.GetComponent<UiLabel>()!.Alignment = TextAnchor.MiddleCenter;
        return node;
    }

    private static Node PrimitiveRoot<T>(string _strName, Node _shape, Node? _selector) where T : ScenePrimitive, new()
    {
        var root = new Node(_strName);
        var prim = root.AddComponent<T>();
        prim.m_material = _shape;
        prim.m_materialComment = s_primitiveLabel ??= UxLabelTemplate.Create("PrimitiveComment", 26, true);
        prim.m_point = s_handle ??= BallMarker("Handle", 0.12f, Color.White, new Color(0.1f, 0.1f, 0.1f));
        prim.m_selector = _selector;
        root.SetActive(false);
        return root;
    }

    private static Node? s_primitiveLabel;
    private static Node? s_textLabel;
    private static Node? s_handle;

    /// <summary>A flat triangle pointing along +z, tip at z = 0.45, one unit wide at its base.</summary>
    private static Mesh ArrowHead(Color _col)
    {
        var mesh = new Mesh { Name = "ArrowHead", Color = _col };
        mesh.Vertices.AddRange([new Vector3(-0.5f, 0, -0.55f), new Vector3(0.5f, 0, -0.55f), new Vector3(0, 0, 0.45f)]);
        for (var i = 0; i < 3; i++)
        {
            mesh.Normals.Add(Vector3.UnitY);
            mesh.UV.Add(default);
        }
        mesh.AddTriangle(0, 2, 1);
        mesh.MarkChanged();
        return mesh;
    }
}
