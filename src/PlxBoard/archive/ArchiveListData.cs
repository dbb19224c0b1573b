using Host;

namespace PlxBoard;

/// <summary>Kinds of rows in the archive list.</summary>
public enum ArchiveListType
{
    Text = 0,
    Button = 1,
    Text_N_Button = 2,
}

/// <summary>One row of the archive list: a scene with its thumbnail and likes, a plain text, a button, the loading row or a message row.</summary>
public sealed class ArchiveListData
{
    public ArchiveListType archiveListType = ArchiveListType.Text_N_Button;

    /// <summary>The thumbnail; none until loaded.</summary>
    public Image? spScreenShot;

    /// <summary>Title line, rich text with colour tags.</summary>
    public string strVS = "";
    public string strDESC = "";

    /// <summary>The scene's file path in the archive ("yyyy-MM-dd/name.scene").</summary>
    public string strFilePath = "";

    /// <summary>Archive id; −1 for the loading row and message rows.</summary>
    public int nSceneID = -1;

    /// <summary>Shown row number; stays 0.</summary>
    public int Index;

    public bool bTriedToLoadThumbnail;
    public int nHeartAmount;
    public bool bisMyHeart;
}
