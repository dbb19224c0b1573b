/*
 * Puts the app's static state back to its start by calling Reset on one subsystem after another,
 * so a test does not see what an earlier one left. A class that gains static state needs its call
 * here.
 */
namespace PlxBoard;

/// <summary>Restores the class-level state of every subsystem; tests start from it.</summary>
public static class AppState
{
    public static void Reset()
    {
        // Nothing is caught, so a Reset that throws leaves those after it undone.
        StateManager.Reset();
        UxTouch.Reset();
        RenderStarter.Reset();
        Scene.Reset();
        Formation.Reset();
        Overlay.Reset();
        ActorStack.Reset();
        SceneBall.Reset();
        ScenePlayer.Reset();
        UxText.Reset();
        UxCamera.Reset();
        UxCosmos.Reset();
        NewUIController.Reset();
        ObjectHandles.Reset();
        SettingController.Reset();
        PictureController.Reset();
        BoardDocument.Reset();
        SNSBoard.Reset();
        PublishController.Reset();
        DeepLinkScene.Reset();
        DeepLinkUri.Reset();
        RecordingController.Reset();
        VideoExport.Reset();
        ArchiveSession.Reset();
        ArchiveListController.Reset();
        AdManager.Reset();
    }
}
