using System.Numerics;

namespace Host.UI;

/// <summary>
/// Places the active children on a circle of <see cref="Radius"/> around the centre of the node's rectangle: child i at
/// <see cref="StartAngle"/> + i × (<see cref="MaxAngle"/> − <see cref="MinAngle"/>) / n degrees, counter-clockwise
/// from the right. Children are anchored at the centre. Applied after every frame's updates and by <see cref="Apply"/>.
/// </summary>
public sealed class RadialLayout : Component
{
    public float Radius { get; set; } = 100;
    public float StartAngle { get; set; }
    public float MinAngle { get; set; }
    public float MaxAngle { get; set; } = 360;

    protected internal override void LateUpdate() => Apply();

    public void Apply()
    {
        var children = Node.Children;
        var n = 0;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && children[i].GetComponent<RectTransform>() is not null)
                n++;
        if (n == 0)
            return;
        var step = (MaxAngle - MinAngle) / n;
        var k = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var rt = children[i].GetComponent<RectTransform>();
            if (!children[i].ActiveSelf || rt is null)
                continue;
            var a = (StartAngle + k * step) * (MathF.PI / 180f);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius;
            k++;
        }
    }
}
