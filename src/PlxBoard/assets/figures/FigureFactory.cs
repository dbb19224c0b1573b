using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// Builds the template of a football player in a kit from simple meshes: hips at the root of the joints, legs
/// with shorts, socks and boots, a torso in the shirt colour with arms and a head with hair. The figure stands
/// with its feet at y = 0, faces +z and is about <see cref="ms_fHeight"/> tall at scale 1; pivots sit at the
/// joints so the clips of <see cref="FigureAnimation"/> can turn them. The root carries the capsule collider
/// that a touch hits and the animator. Templates are inactive; instances copy them.
/// </summary>
public static class FigureFactory
{
    public const float ms_fHeight = 1.8f;

    private const float ms_fHipHeight = 0.95f;

    public static Node Create(FigureKit _kit, float _fScale = 1)
    {
        var root = new Node("Figure") { LocalScale = new Vector3(_fScale) };
        var hands = _kit.Gloves ?? _kit.Skin;

        var hips = Joint(root, "Hips", new Vector3(0, ms_fHipHeight, 0));
        Part(hips, "Shorts", Primitives.Capsule(0.17f, 0.34f, 12, 4), _kit.Shorts, new Vector3(0, -0.02f, 0), new Vector3(1.2f, 1, 0.85f));
        Leg(hips, "L", -1, _kit);
        Leg(hips, "R", 1, _kit);

        var torso = Joint(hips, "Torso", new Vector3(0, 0.07f, 0));
        Part(torso, "Shirt", Primitives.Capsule(0.16f, 0.56f, 14, 4), _kit.Shirt, new Vector3(0, 0.25f, 0), new Vector3(1.3f, 1, 0.8f));
        Arm(torso, "L", -1, _kit.Shirt, _kit.Skin, hands);
        Arm(torso, "R", 1, _kit.Shirt, _kit.Skin, hands);

        var neck = Joint(torso, "Neck", new Vector3(0, 0.49f, 0));
        Part(neck, "NeckSkin", Primitives.Cylinder(0.055f, 0.12f, 10), _kit.Skin, new Vector3(0, 0.04f, 0));
        var head = Joint(neck, "Head", new Vector3(0, 0.14f, 0));
        Part(head, "Face", Primitives.Sphere(0.115f, 16, 10), _kit.Skin, Vector3.Zero);
        // the hair sits up and back, so the face shows toward +z
        Part(head, "Hair", Primitives.Sphere(0.122f, 16, 10), _kit.Hair, new Vector3(0, 0.03f, -0.02f), new Vector3(1, 0.95f, 1.02f));
        Part(head, "Nose", Primitives.Box(new Vector3(0.03f, 0.04f, 0.04f)), _kit.Skin, new Vector3(0, -0.01f, 0.115f));

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Center = new Vector3(0, ms_fHeight * 0.5f, 0);
        collider.Height = ms_fHeight;
        collider.Radius = 0.35f;
        collider.Direction = 1;

        var animator = root.AddComponent<Animator>();
        animator.Controller = FigureAnimation.Controller;

        root.SetActive(false);
        return root;
    }

    /// <summary>Hip joint, thigh in skin under the shorts' leg, knee, shin in the sock, ankle and boot; _fSide −1 is the left (−x).</summary>
    private static void Leg(Node _hips, string _strSide, float _fSide, FigureKit _kit)
    {
        var leg = Joint(_hips, "Leg" + _strSide, new Vector3(0.1f * _fSide, -0.03f, 0));
        Part(leg, "ShortsLeg" + _strSide, Primitives.Capsule(0.085f, 0.28f, 12, 3), _kit.Shorts, new Vector3(0, -0.1f, 0));
        Part(leg, "Thigh" + _strSide, Primitives.Capsule(0.07f, 0.46f, 10, 3), _kit.Skin, new Vector3(0, -0.22f, 0));
        var knee = Joint(leg, "Knee" + _strSide, new Vector3(0, -0.44f, 0));
        Part(knee, "Shin" + _strSide, Primitives.Capsule(0.055f, 0.44f, 10, 3), _kit.Skin, new Vector3(0, -0.2f, 0));
        Part(knee, "Sock" + _strSide, Primitives.Capsule(0.062f, 0.38f, 10, 3), _kit.Socks, new Vector3(0, -0.24f, 0));
        var ankle = Joint(knee, "Ankle" + _strSide, new Vector3(0, -0.42f, 0));
        // the boot's sole is at the ground when the leg is straight; the toe points forward
        Part(ankle, "Boot" + _strSide, Primitives.Box(new Vector3(0.1f, 0.09f, 0.25f)), _kit.Boots, new Vector3(0, -0.015f, 0.045f));
    }

    /// <summary>Shoulder joint, sleeve, elbow, forearm and hand; _fSide −1 is the left (−x).</summary>
    private static void Arm(Node _torso, string _strSide, float _fSide, Color _colSleeve, Color _colSkin, Color _colHand)
    {
        var shoulder = Joint(_torso, "Shoulder" + _strSide, new Vector3(0.225f * _fSide, 0.41f, 0));
        Part(shoulder, "Sleeve" + _strSide, Primitives.Capsule(0.066f, 0.3f, 10, 3), _colSleeve, new Vector3(0, -0.1f, 0));
        Part(shoulder, "UpperArm" + _strSide, Primitives.Capsule(0.05f, 0.3f, 10, 3), _colSkin, new Vector3(0, -0.14f, 0));
        var elbow = Joint(shoulder, "Elbow" + _strSide, new Vector3(0, -0.28f, 0));
        Part(elbow, "Forearm" + _strSide, Primitives.Capsule(0.045f, 0.28f, 10, 3), _colSkin, new Vector3(0, -0.12f, 0));
        Part(elbow, "Hand" + _strSide, Primitives.Sphere(0.052f, 10, 6), _colHand, new Vector3(0, -0.27f, 0));
    }

    private static Node Joint(Node _parent, string _strName, Vector3 _v3Pos)
    {
        var node = new Node(_strName) { LocalPosition = _v3Pos };
        _parent.AddChild(node);
        return node;
    }

    private static void Part(Node _parent, string _strName, Mesh _mesh, Color _col, Vector3 _v3Pos, Vector3? _v3Scale = null)
    {
        _mesh.Name = _strName;
        _mesh.Color = _col;
        var node = Joint(_parent, _strName, _v3Pos);
        node.LocalScale = _v3Scale ?? Vector3.One;
        node.AddComponent<MeshRenderer>().Mesh = _mesh;
    }
}
