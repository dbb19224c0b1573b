namespace Host;

/// <summary>A state of an animator: a clip or a blend tree, played at a speed, looping or once.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, bool loop = true, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Loop = loop;
        Speed = speed;
    }

    public AnimatorState(string name, BlendTree2D tree, bool loop = true, float speed = 1f)
    {
        Name = name;
        Tree = tree;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public BlendTree2D? Tree { get; }
    public bool Loop { get; }
    public float Speed { get; set; }
}
