using System.Globalization;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// The view of one archive row, a copy of the list's row template: a text part, a button part and a scene part (the
/// thumbnail or the waiting look, title, description, number, heart and like counter). Tapping a scene opens it,
/// tapping a button row opens its detail list; both go to the state engine as events.
/// </summary>
public sealed class ArchiveListGridEntity : Component
{
    private Node? m_gobText, m_gobButton, m_gobScene, m_gobReady, m_gobSandTimer, m_gobHeart;
    private UiLabel? m_txtText, m_txtButton, m_txtButtonDesc, m_txtTitle, m_txtDesc, m_txtNumber, m_txtLikes;
    private UiImage? m_imgThumbnail;
    private bool m_bDown;

    /// <summary>The row shown, or null before the first fill.</summary>
    public ArchiveListData? m_data;

    protected override void Awake()
    {
        m_gobText = Node.FindDeep("TextPart");
        m_gobButton = Node.FindDeep("ButtonPart");
        m_gobScene = Node.FindDeep("ScenePart");
        m_gobReady = Node.FindDeep("Ready");
        m_gobSandTimer = Node.FindDeep("SandTimer");
        m_gobHeart = Node.FindDeep("HeartOn");
        m_txtText = Label(m_gobText, "Text");
        m_txtButton = Label(m_gobButton, "Caption");
        m_txtButtonDesc = Label(m_gobButton, "Detail");
        m_txtTitle = Label(m_gobScene, "Title");
        m_txtDesc = Label(m_gobScene, "Desc");
        m_txtNumber = Label(m_gobScene, "Number");
        m_txtLikes = Label(m_gobScene, "Likes");
        m_imgThumbnail = m_gobScene?.FindDeep("Thumbnail")?.GetComponent<UiImage>();
        if (m_gobScene?.GetComponent<UiButton>() is { } scene)
        {
            scene.OnClick += OnChangeTactics;
            scene.OnDown += OnButtonDown;
            scene.OnUp += OnButtonRelease;
        }
        if (m_gobButton?.GetComponent<UiButton>() is { } button)
            button.OnClick += OnClickButtonTypeList;
    }

    private static UiLabel? Label(Node? _part, string _strName) => _part?.FindDeep(_strName)?.GetComponent<UiLabel>();

    /// <summary>Shows the row: only the part of its kind, with its texts and thumbnail.</summary>
    public void Show(ArchiveListData _data)
    {
        m_data = _data;
        var type = _data.archiveListType;
        m_gobText?.SetActive(type == ArchiveListType.Text);
        m_gobButton?.SetActive(type == ArchiveListType.Button);
        m_gobScene?.SetActive(type == ArchiveListType.Text_N_Button);
        switch (type)
        {
            case ArchiveListType.Text:
                if (m_txtText is not null)
                    m_txtText.Text = _data.strVS;
                break;
            case ArchiveListType.Button:
                if (m_txtButton is not null)
                    m_txtButton.Text = _data.strVS;
                // what the button opens, beside its title
                if (m_txtButtonDesc is not null)
                    m_txtButtonDesc.Text = _data.strDESC.Length > 0 ? _data.strDESC + "  ›" : "›";
                break;
            default:
                var shot = _data.spScreenShot;
                if (m_imgThumbnail is not null)
                {
                    m_imgThumbnail.Picture = shot;
                    m_imgThumbnail.Node.SetActive(shot is not null);
                }
                m_gobReady?.SetActive(shot is null);
                m_gobSandTimer?.SetActive(shot is null);
                m_gobHeart?.SetActive(_data.bisMyHeart);
                if (m_txtLikes is not null)
                    m_txtLikes.Text = _data.nHeartAmount.ToString(CultureInfo.InvariantCulture);
                if (m_txtTitle is not null)
                    m_txtTitle.Text = _data.strVS;
                if (m_txtDesc is not null)
                    m_txtDesc.Text = _data.strDESC;
                if (m_txtNumber is not null)
                    m_txtNumber.Text = _data.Index.ToString(CultureInfo.InvariantCulture);
                break;
        }
    }

    /// <summary>A scene row tapped: the board is to open it.</summary>
    public void OnChangeTactics()
    {
        StateManager.trace("OnChangeTactics!!!!!!!!!!!!!!!!!!!!!!!!!!!1");
        StateManager.event_state_post("GameListRoadScene", "GameListSceneID", m_data?.nSceneID ?? -1);
    }

    /// <summary>A button row tapped: its detail list is to open.</summary>
    public void OnClickButtonTypeList()
    {
        StateManager.trace("OnClickButtonTypeList");
        var evt = StateManager.event_state_make("GameListExpend", "dbcolumn_ct_id", m_data?.nSceneID ?? -1);
        evt?.set_variable_string("dbcolumn_filefullpath", m_data?.strFilePath ?? "");
        StateManager.event_post(evt);
    }

    public void OnButtonDown()
    {
        m_bDown = true;
        StateManager.trace("OnButtonDown");
    }

    public void OnButtonRelease()
    {
        if (!m_bDown)
            return;
        m_bDown = false;
        StateManager.trace("OnButtonRelease");
    }
}
