/*
 * Flips an object's figure model; the inherited Do, Undo and Redo all call Toggle.
 */
namespace PlxBoard;

/// <summary>Switches a player's figure model.</summary>
public sealed class ActorPlayerModelToggle : ActorToggle
{
    public void init(int _nID) => Init(ActorType.PlayerModelToggle, _nID);

    protected override void Toggle() => Scene.TimeTableModelToggle(m_nID);
}
