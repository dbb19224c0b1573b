using Host;

namespace PlxBoard;

/// <summary>
/// The interface's registered functions: the state definitions show and hide UI objects, fill them from
/// engine variables, and open the flower menu through these.
/// </summary>
public sealed partial class UxCosmos : Component
{
    public static void StateFuncRegist()
    {
        MenuFuncRegist();
        ComponentFuncRegist();
        PictureController.StateFuncRegist();
    }

    /// <summary>Restores the class-level state of the menus.</summary>
    public static void Reset() => MenuReset();
}
