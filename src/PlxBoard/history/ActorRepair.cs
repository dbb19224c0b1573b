namespace PlxBoard;

/// <summary>What the rebuild's ball repair did after an action.</summary>
public enum ActorRepair
{
    None = 0,
    EntryAdded = 1,
    BallCreated = 2,
}
