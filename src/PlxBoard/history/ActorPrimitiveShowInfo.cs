namespace PlxBoard;

/// <summary>Switches the information ring of an object's latest entry.</summary>
public sealed class ActorPrimitiveShowInfo : ActorToggle
{
    public void init(int _nID) => Init(ActorType.PrimitiveShowInfo, _nID);

    protected override void Toggle() => Scene.TimeTableShowInfoToggle(m_nID);
}
