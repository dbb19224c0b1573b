namespace PlxBoard;

/// <summary>Switches the highlight ring of an object's latest entry.</summary>
public sealed class ActorPrimitiveHighlight : ActorToggle
{
    public void init(int _nID) => Init(ActorType.PrimitiveHighlight, _nID);

    protected override void Toggle() => Scene.TimeTableHighlightToggle(m_nID);
}
