namespace PlxBoard;

// The flower menu: content from the engine's enumeration, the ring on screen, the petal under the pointer.
public sealed partial class UxCosmos
{
    private static void MenuFuncRegist()
    {
    }

    private static void MenuReset()
    {
    }
}
