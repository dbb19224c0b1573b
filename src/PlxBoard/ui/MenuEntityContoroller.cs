using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>One ring slot of the circle menu: petals hang on its entity node; its background marks the touched slot.</summary>
public sealed class MenuEntityContoroller : Component
{
    public Node? parentEntity;
    public Node? background;

    /// <summary>Makes the petal a child of the slot, at its origin, unrotated and unscaled.</summary>
    public void SetMenuEntity(Node _petal)
    {
        _petal.SetParent(parentEntity ?? Node, false);
        _petal.LocalPosition = Vector3.Zero;
        _petal.LocalRotation = Quaternion.Identity;
        _petal.LocalScale = Vector3.One;
    }

    /// <summary>Shows the background (the accent ring) while the slot's petal is under the pointer.</summary>
    public void SetTouched(bool _bTouched) => background?.SetActive(_bTouched);
}
