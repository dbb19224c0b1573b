using Host;

namespace PlxBoard;

/// <summary>Marks its node as one the 3D camera must keep in view: what stands in front of it fades out.</summary>
public sealed class FadeToMe : Component
{
    protected override void Start() => World?.FindComponent<ObstructionFader>()?.Register(Node);

    protected override void OnDestroy() => World?.FindComponent<ObstructionFader>()?.Unregister(Node);
}
