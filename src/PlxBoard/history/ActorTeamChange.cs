namespace PlxBoard;

/// <summary>Swaps home and away for every player; the same swap takes it back.</summary>
public sealed class ActorTeamChange : Actor
{
    public void init() => m_nActorType = (int)ActorType.TeamChange;

    public override void Do() => Scene.PlayerTeamChangeAll();

    public override void Undo() => Scene.PlayerTeamChangeAll();

    public override void Redo() => Scene.PlayerTeamChangeAll();
}
