using System.Numerics;
using Host;
using P = PlxBoard.FigurePaths;

namespace PlxBoard;

/// <summary>
/// Builds the template of a football player in a kit from simple shapes: hips at the root of the joints, legs
/// with shorts, socks and boots, a torso in the shirt colour with arms and a head with hair. The figure stands
/// with its feet at y = 0, faces +z and is about <see cref="ms_fHeight"/> tall at scale 1; pivots sit at the
/// joints so the clips of <see cref="FigureAnimation"/> can turn them. The parts are merged into one skinned mesh
/// (and a lower-detail one for figures small on screen) drawn in one call. The root carries that renderer, the
/// capsule collider that a touch hits and the animator. Templates are inactive; instances copy them and share
/// the kit's meshes.
/// </summary>
public static class FigureFactory
{
    public const float ms_fHeight = 1.8f;

    /// <summary>Screen height in pixels below which a figure draws its lower-detail mesh.</summary>
    public const float ms_fLowDetailPixels = 90;

    private const float ms_fHipHeight = 0.95f;

    /// <summary>The joints in the order of the mesh's joint indices.</summary>
    public static readonly string[] ms_astrJoints =
        [P.Hips, P.Torso, P.Neck, P.Head, P.ShoulderL, P.ShoulderR, P.ElbowL, P.ElbowR, P.LegL, P.LegR, P.KneeL, P.KneeR, P.AnkleL, P.AnkleR];

    public static Node Create(FigureKit _kit, float _fScale = 1)
    {
        var root = new Node("Figure") { LocalScale = new Vector3(_fScale) };
        var hips = Joint(root, "Hips", new Vector3(0, ms_fHipHeight, 0));
        foreach (var side in new[] { "L", "R" })
        {
            var f = side == "L" ? -1 : 1;
            var knee = Joint(Joint(hips, "Leg" + side, new Vector3(0.1f * f, -0.03f, 0)), "Knee" + side, new Vector3(0, -0.44f, 0));
            Joint(knee, "Ankle" + side, new Vector3(0, -0.42f, 0));
        }
        var torso = Joint(hips, "Torso", new Vector3(0, 0.07f, 0));
        foreach (var side in new[] { "L", "R" })
        {
            var f = side == "L" ? -1 : 1;
            Joint(Joint(torso, "Shoulder" + side, new Vector3(0.225f * f, 0.41f, 0)), "Elbow" + side, new Vector3(0, -0.28f, 0));
        }
        Joint(Joint(torso, "Neck", new Vector3(0, 0.49f, 0)), "Head", new Vector3(0, 0.14f, 0));

        var mesh = new Mesh { Name = "Figure" };
        var low = new Mesh { Name = "FigureLow" };
        foreach (var part in Parts(_kit))
        {
            var bone = Array.IndexOf(ms_astrJoints, part.Joint);
            mesh.AddPart(part.Mesh, part.ToJoint, bone, part.Color);
            low.AddPart(part.LowMesh, part.ToJoint, bone, part.Color);
        }
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        skin.LowMesh = low;
        skin.Bones = [.. ms_astrJoints.Select(j => root.FindChild(j)!)];
        skin.Height = ms_fHeight;
        skin.LowDetailPixels = ms_fLowDetailPixels;
        // closed solids: their inner faces are never seen
        skin.DoubleSided = false;

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Center = new Vector3(0, ms_fHeight * 0.5f, 0);
        collider.Height = ms_fHeight;
        collider.Radius = 0.35f;
        collider.Direction = 1;

        var animator = root.AddComponent<Animator>();
        animator.Controller = FigureAnimation.Controller;

        root.AddComponent<FigureLook>().m_kit = _kit;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The pieces of a figure in the kit, in the order the merged meshes hold them: shorts, legs (shorts' leg,
    /// thigh, shin in the sock, boot), shirt, arms (sleeve, upper arm, forearm, hand), neck and head.
    /// </summary>
    public static List<FigurePart> Parts(FigureKit _kit)
    {
        var parts = new List<FigurePart>();
        var hands = _kit.Gloves ?? _kit.Skin;
        Capsule(parts, P.Hips, "Shorts", 0.17f, 0.34f, 12, 4, _kit.Shorts, new Vector3(0, -0.02f, 0), new Vector3(1.2f, 1, 0.85f));
        foreach (var (side, leg, knee, ankle) in new[] { ("L", P.LegL, P.KneeL, P.AnkleL), ("R", P.LegR, P.KneeR, P.AnkleR) })
        {
            Capsule(parts, leg, "ShortsLeg" + side, 0.085f, 0.28f, 12, 3, _kit.Shorts, new Vector3(0, -0.1f, 0));
            Capsule(parts, leg, "Thigh" + side, 0.07f, 0.46f, 10, 3, _kit.Skin, new Vector3(0, -0.22f, 0));
            Capsule(parts, knee, "Shin" + side, 0.055f, 0.44f, 10, 3, _kit.Skin, new Vector3(0, -0.2f, 0));
            Capsule(parts, knee, "Sock" + side, 0.062f, 0.38f, 10, 3, _kit.Socks, new Vector3(0, -0.24f, 0));
            // the boot's sole is at the ground when the leg is straight; the toe points forward
            Box(parts, ankle, "Boot" + side, new Vector3(0.1f, 0.09f, 0.25f), _kit.Boots, new Vector3(0, -0.015f, 0.045f));
        }
        Capsule(parts, P.Torso, "Shirt", 0.16f, 0.56f, 14, 4, _kit.Shirt, new Vector3(0, 0.25f, 0), new Vector3(1.3f, 1, 0.8f));
        foreach (var (side, shoulder, elbow) in new[] { ("L", P.ShoulderL, P.ElbowL), ("R", P.ShoulderR, P.ElbowR) })
        {
            Capsule(parts, shoulder, "Sleeve" + side, 0.066f, 0.3f, 10, 3, _kit.Shirt, new Vector3(0, -0.1f, 0));
            Capsule(parts, shoulder, "UpperArm" + side, 0.05f, 0.3f, 10, 3, _kit.Skin, new Vector3(0, -0.14f, 0));
            Capsule(parts, elbow, "Forearm" + side, 0.045f, 0.28f, 10, 3, _kit.Skin, new Vector3(0, -0.12f, 0));
            Sphere(parts, elbow, "Hand" + side, 0.052f, 10, 6, hands, new Vector3(0, -0.27f, 0));
        }
        Add(parts, P.Neck, "NeckSkin", Primitives.Cylinder(0.055f, 0.12f, 10), Primitives.Cylinder(0.055f, 0.12f, 6), _kit.Skin, new Vector3(0, 0.04f, 0));
        Sphere(parts, P.Head, "Face", 0.115f, 16, 10, _kit.Skin, Vector3.Zero);
        // the hair sits up and back, so the face shows toward +z
        Sphere(parts, P.Head, "Hair", 0.122f, 16, 10, _kit.Hair, new Vector3(0, 0.03f, -0.02f), new Vector3(1, 0.95f, 1.02f));
        Box(parts, P.Head, "Nose", new Vector3(0.03f, 0.04f, 0.04f), _kit.Skin, new Vector3(0, -0.01f, 0.115f));
        return parts;
    }

    private static Node Joint(Node _parent, string _strName, Vector3 _v3Pos)
    {
        var node = new Node(_strName) { LocalPosition = _v3Pos };
        _parent.AddChild(node);
        return node;
    }

    /// <summary>A capsule; in low detail six segments round and one ring less in each cap (at least one).</summary>
    private static void Capsule(List<FigurePart> _parts, string _strJoint, string _strName, float _fRadius, float _fLength,
        int _nSegments, int _nCapRings, Color _col, Vector3 _v3Pos, Vector3? _v3Scale = null) =>
        Add(_parts, _strJoint, _strName, Primitives.Capsule(_fRadius, _fLength, _nSegments, _nCapRings),
            Primitives.Capsule(_fRadius, _fLength, 6, Math.Max(1, _nCapRings - 2)), _col, _v3Pos, _v3Scale);

    /// <summary>A sphere; in low detail half the segments and rings (at least 6 by 4).</summary>
    private static void Sphere(List<FigurePart> _parts, string _strJoint, string _strName, float _fRadius, int _nSegments,
        int _nRings, Color _col, Vector3 _v3Pos, Vector3? _v3Scale = null) =>
        Add(_parts, _strJoint, _strName, Primitives.Sphere(_fRadius, _nSegments, _nRings),
            Primitives.Sphere(_fRadius, Math.Max(6, _nSegments / 2), Math.Max(4, _nRings / 2 + 1)), _col, _v3Pos, _v3Scale);

    private static void Box(List<FigurePart> _parts, string _strJoint, string _strName, Vector3 _v3Size, Color _col, Vector3 _v3Pos)
    {
        var box = Primitives.Box(_v3Size);
        Add(_parts, _strJoint, _strName, box, box, _col, _v3Pos);
    }

    private static void Add(List<FigurePart> _parts, string _strJoint, string _strName, Mesh _mesh, Mesh _low, Color _col,
        Vector3 _v3Pos, Vector3? _v3Scale = null)
    {
        _mesh.Name = _strName;
        _low.Name = _strName;
        var toJoint = Matrix4x4.CreateScale(_v3Scale ?? Vector3.One) * Matrix4x4.CreateTranslation(_v3Pos);
        _parts.Add(new FigurePart(_strName, _strJoint, _mesh, _low, _col, toJoint));
    }
}
