using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// Keeps the Tactics panel honest every frame: the chosen team and part of the pitch and the overlays that are on
/// carry the accent colour, and "Own" is dimmed while the team has no own formation. Only changes are written.
/// </summary>
public sealed class TacticsPanel : Component
{
    private UiImage? _home, _away, _whole, _half;
    private readonly UiImage?[] _overlays = new UiImage?[Overlay.Kinds];
    private UiButton? _own;

    protected override void Start()
    {
        _home = Image("TeamHome");
        _away = Image("TeamAway");
        _whole = Image("PitchWhole");
        _half = Image("PitchHalf");
        _overlays[Overlay.Offside] = Image("Offside");
        _overlays[Overlay.Units] = Image("Units");
        _overlays[Overlay.Runs] = Image("Runs");
        _own = Node.FindChild("Formation6")?.GetComponent<UiButton>();
    }

    private UiImage? Image(string _strName) => Node.FindChild(_strName)?.GetComponent<UiImage>();

    protected override void Update()
    {
        ToolBarState.On(_home, Formation.ms_nTeam == 0);
        ToolBarState.On(_away, Formation.ms_nTeam == 1);
        ToolBarState.On(_whole, !Formation.ms_bHalf);
        ToolBarState.On(_half, Formation.ms_bHalf);
        for (var i = 0; i < Overlay.Kinds; i++)
            ToolBarState.On(_overlays[i], Overlay.ms_abOn[i]);
        ToolBarState.Interactable(_own, Formation.ms_aOwn[Formation.ms_nTeam] is not null);
    }
}
