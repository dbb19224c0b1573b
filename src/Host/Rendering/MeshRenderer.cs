namespace Host;

/// <summary>Draws a mesh at its node's world transform. A clone gets its own copy of the mesh.</summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Multiplied with the mesh colour; its alpha fades the mesh (obstruction fading).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Drawn from both sides (culling off); strips and flat markers need it. Closed solids turn it off.</summary>
    public bool DoubleSided { get; set; } = true;

    /// <summary>Drawing layer; meshes of lower layers are drawn first.</summary>
    public int Layer { get; set; }

    /// <summary>
    /// Opaque ground under everything else: drawn first of all, without blending and without depth, which a software
    /// renderer fills the cheap way. Nothing drawn after it is hidden by it, so it must lie below all the rest.
    /// </summary>
    public bool Ground { get; set; }

    /// <summary>The colour the mesh is drawn with: mesh colour times tint.</summary>
    public Color DrawColor => (Mesh?.Color ?? Color.White) * Tint;

    protected internal override void OnCloned() => Mesh = Mesh?.Copy();
}
