using System.Globalization;
using System.Numerics;
using Host;

namespace PlxBoard;

// The pitch: the ground with its grass, the markings and the goals, laid out for the board's length and width.
public sealed partial class Scene
{
    public const float PitchLengthMin = 20, PitchLengthMax = 130;
    public const float PitchWidthMin = 15, PitchWidthMax = 100;

    /// <summary>The markings keep their full size down to this length and width; a smaller pitch scales them down.</summary>
    public const float PitchFullMarkLength = 90, PitchFullMarkWidth = 45;

    // pitch templates, the ground node, and what the last lay-out drew on it
    public static Node? m_SceneLines;
    public static Node? m_scnGoal;
    public static Node? m_groundwide;
    public static List<Node> ms_stlObjPitch = [];
    public static float ms_fPitchLaidLength;
    public static float ms_fPitchLaidWidth;

    /// <summary>
    /// The ground with its wide collider, the pitch markings (kept visible in 3D by the ground's
    /// <see cref="PitchLineFit"/>) and the two goals; once per run, for the board's pitch size.
    /// </summary>
    public static void PitchDraw()
    {
        var t = BoardTemplates.Shared;
        m_SceneLines ??= t.Lines;
        m_scnGoal ??= t.Goal;
        m_groundwide = Node.Instantiate(t.Ground, null, World.Current);
        m_groundwide.SetActive(true);
        var ground = m_groundwide.GetComponentInChildren<Collider>()
                     ?? throw new InvalidOperationException("the ground template has no collider");
        ms_nInstanceGroundWide = ground.InstanceId;
        m_groundwide.AddComponent<PitchLineFit>();
        // the markings drawn as one mesh, at the world's origin like the strokes
        var markings = new Node("Markings");
        m_groundwide.AddChild(markings);
        markings.AddComponent<PitchMarkings>();
        // the cameras were made fitting a pitch of the standard size
        ms_fPitchLaidLength = PitchModels.Length;
        ms_fPitchLaidWidth = PitchModels.Width;
        PitchLay(ms_fPitchLength, ms_fPitchWidth);
    }

    /// <summary>
    /// Lays the pitch out for a length and width: grass, markings and goals are made anew, and the cameras frame
    /// the pitch again when its size changed. Needs the ground of <see cref="PitchDraw"/>.
    /// </summary>
    public static void PitchLay(float _fLength, float _fWidth)
    {
        if (m_groundwide is null || m_SceneLines is null || m_scnGoal is null)
            return;
        foreach (var node in ms_stlObjPitch)
            node.World?.Destroy(node);
        ms_stlObjPitch.Clear();
        PitchModels.GrassLay(m_groundwide, _fLength, _fWidth);

        var w = ms_fWidth;
        var fit = m_groundwide.GetComponent<PitchLineFit>()!;
        fit.Clear();
        var renderers = new List<MeshRenderer>(26);
        foreach (var s in PitchStrokes(w, _fLength, _fWidth))
        {
            var stroke = s.Radius > 0
                ? DrawCircle(new Vector3(s.X0, 0, s.Z0), s.Radius, s.X1, s.Z1, w, m_SceneLines)
                : DrawLinePrimitive(new Vector3(s.X0, 0, s.Z0), new Vector3(s.X1, 0, s.Z1), w, m_SceneLines, 0, MarkingPieceLen);
            var renderer = stroke.GetComponent<MeshRenderer>()!;
            fit.Add(renderer.Mesh!);
            renderers.Add(renderer);
            ms_stlObjPitch.Add(stroke);
        }
        m_groundwide.GetComponentInChildren<PitchMarkings>()!.Set(renderers);

        // the goal's line stands 1.5 in front of its origin, its centre 1.22 above it
        var k = PitchMarkScale(_fLength, _fWidth);
        var x = _fLength / 2 + 1.5f * k;
        var home = Node.Instantiate(m_scnGoal, null, World.Current);
        home.Position = new Vector3(x, 1.22f * k, 0);
        home.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var away = Node.Instantiate(m_scnGoal, null, World.Current);
        away.Position = new Vector3(-x, 1.22f * k, 0);
        foreach (var goal in (ReadOnlySpan<Node>)[home, away])
        {
            goal.LocalScale = new Vector3(k);
            goal.SetActive(true);
            ms_stlObjPitch.Add(goal);
        }

        var resized = _fLength != ms_fPitchLaidLength || _fWidth != ms_fPitchLaidWidth;
        ms_fPitchLaidLength = _fLength;
        ms_fPitchLaidWidth = _fWidth;
        if (resized)
            UxCamera.PitchRefit();
    }

    /// <summary>Lays the pitch out again when the board's size differs from the one drawn (a file or an undo changed it).</summary>
    private static void PitchFollow()
    {
        if (ms_nInstanceGroundWide == 0)
            PitchDraw();
        else if (ms_fPitchLength != ms_fPitchLaidLength || ms_fPitchWidth != ms_fPitchLaidWidth)
            PitchLay(ms_fPitchLength, ms_fPitchWidth);
    }

    /// <summary>Sets the board's pitch size and lays the pitch out at once; false (nothing changed) outside the bounds.</summary>
    public static bool PitchSizeSet(float _fLength, float _fWidth)
    {
        if (PitchSizeCheck(_fLength, _fWidth) is not null)
            return false;
        ms_fPitchLength = _fLength;
        ms_fPitchWidth = _fWidth;
        if (ms_nInstanceGroundWide != 0)
            PitchLay(_fLength, _fWidth);
        scene_update();
        return true;
    }

    /// <summary>Why a pitch of this size cannot be laid out; null when it can.</summary>
    public static string? PitchSizeCheck(float _fLength, float _fWidth)
    {
        if (_fLength is >= PitchLengthMin and <= PitchLengthMax && _fWidth is >= PitchWidthMin and <= PitchWidthMax)
            return null;
        return string.Format(CultureInfo.InvariantCulture, "The pitch must be {0} to {1} m long and {2} to {3} m wide",
            PitchLengthMin, PitchLengthMax, PitchWidthMin, PitchWidthMax);
    }

    /// <summary>
    /// How much the markings and goals shrink on a pitch of this size: 1 (their real sizes) on any pitch at least
    /// <see cref="PitchFullMarkLength"/> × <see cref="PitchFullMarkWidth"/>, else in proportion, so that the penalty
    /// areas, arcs and the centre circle always fit inside the field and clear of each other.
    /// </summary>
    public static float PitchMarkScale(float _fLength, float _fWidth) =>
        MathF.Min(1, MathF.Min(_fLength / PitchFullMarkLength, _fWidth / PitchFullMarkWidth));

    /// <summary>A line (x0, z0) → (x1, z1), or with a radius an arc around (x0, z0) from x1 to z1 degrees.</summary>
    public readonly record struct PitchStroke(float X0, float Z0, float X1, float Z1, float Radius = 0);

    /// <summary>
    /// The markings of a pitch of the given length and width in drawing order: touchlines, goal lines, halfway line,
    /// centre circle, then each half's goal area, penalty area, penalty arc, penalty mark (a stroke as long as the
    /// line is wide) and corners. The areas, arcs and marks are scaled by <see cref="PitchMarkScale"/>.
    /// </summary>
    public static PitchStroke[] PitchStrokes(float _w, float _fLength = PitchModels.Length, float _fWidth = PitchModels.Width)
    {
        float hx = _fLength / 2, hz = _fWidth / 2, k = PitchMarkScale(_fLength, _fWidth);
        float goalArea = 9.16f * k, goalDepth = 5.5f * k, penalty = 20.15f * k, penaltyDepth = 16.5f * k;
        float circle = 9.15f * k, spot = 11 * k, corner = k;
        var strokes = new List<PitchStroke>(26)
        {
            new(-hx, -hz, hx, -hz), new(-hx, hz, hx, hz), new(hx, hz, hx, -hz),
            new(-hx, hz, -hx, -hz), new(0, hz, 0, -hz), new(0, 0, 0, 360, circle),
        };
        // the left half, then the right one mirrored (its arcs turned by 180 degrees)
        foreach (var (side, turn) in (ReadOnlySpan<(float, float)>)[(-1, 0), (1, 180)])
        {
            var line = side * hx;
            var ga = line - side * goalDepth;
            var pa = line - side * penaltyDepth;
            var mark = line - side * spot;
            strokes.AddRange([
                new(line, -goalArea, ga, -goalArea), new(line, goalArea, ga, goalArea), new(ga, goalArea, ga, -goalArea),
                new(line, -penalty, pa, -penalty), new(line, penalty, pa, penalty), new(pa, -penalty, pa, penalty),
                new(mark, 0, 37 + turn, 143 + turn, circle), new(mark - _w, 0, mark + _w, 0),
            ]);
            strokes.AddRange(side < 0
                ? [new(line, -hz, 0, 90, corner), new(line, hz, 90, 180, corner)]
                : [new(line, hz, 180, 270, corner), new(line, -hz, 270, 360, corner)]);
        }
        return [.. strokes];
    }
}
