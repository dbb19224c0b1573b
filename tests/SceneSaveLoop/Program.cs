using PlxBoard;
using PlxBoard.Bench;

// Saves two large boards in turn over one file until it is killed: a test kills it at random moments and
// checks that the file always opens as one of the two. The two boards are first saved beside it for comparison.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SceneSaveLoop FOLDER");
    return 2;
}
var dir = args[0];
var boards = new[] { Board(0), Board(1) };
for (var b = 0; b < 2; b++)
    if (Save(boards[b], Path.Combine(dir, $"board{b}.scene")) != 1)
        return 1;
var target = Path.Combine(dir, "target.scene");
if (Save(boards[0], target) != 1)
    return 1;
Console.WriteLine("ready");
Console.Out.Flush();
for (var n = 1; ; n++)
    if (Save(boards[n % 2], target) != 1)
        return 1;

// 22 players over 60 frames; the second board stands on another frame and names its first player
static Action Board(int _nWhich) => () =>
{
    AppState.Reset();
    DragBoard.Build(22, 60, _nWhich == 0 ? 0 : 30);
    if (_nWhich == 1)
        Scene.TimeTableCtrInfoSetName(Scene.ms_stlVCtrInfo[0].nID, "second");
};

static int Save(Action _build, string _strPath)
{
    _build();
    return Scene.FileSave(_strPath);
}
