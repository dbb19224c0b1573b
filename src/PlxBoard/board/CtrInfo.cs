namespace PlxBoard;

/// <summary>One board object: a player, the ball or a drawn primitive. The object list owns it.</summary>
public sealed class CtrInfo
{
    public int nBacknumber;
    public int nType;
    public int nID;
    public int nTimeStepFirst;
    public bool bSelected;
    public string? strName;
    public int nModel;
}
