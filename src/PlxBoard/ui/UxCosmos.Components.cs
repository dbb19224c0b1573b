namespace PlxBoard;

// UI component functions: show, hide, fill and read UI objects for the state definitions.
public sealed partial class UxCosmos
{
    private static void ComponentFuncRegist()
    {
    }

    private static void ComponentReset()
    {
    }
}
