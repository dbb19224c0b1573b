/*
 * Turns an event on a scene into a PushNote and hands it to the hub for each recipient. Callers
 * invoke it after their change is stored, because it loads the scene again by id. Nothing is
 * queued here for users without an open stream.
 */
using System.Globalization;
using PlxArchive.Storage;

namespace PlxArchive.Push;

/// <summary>The messages the archive sends: a like or a comment to the scene's publisher, a new scene to the publisher's followers.</summary>
public sealed class PushNotices(PushHub _hub, PushStore _store, SceneStore _scenes)
{
    /// <summary>
    /// {0} is the acting user's name and {1} the scene's title, giving for example: Ann likes "Fast
    /// break".
    /// </summary>
    public async Task LikedAsync(int _nScene, string _strBy) =>
        await AboutSceneAsync(_nScene, _strBy, "Like", "{0} likes \"{1}\"");

    public async Task CommentedAsync(int _nScene, string _strBy) =>
        await AboutSceneAsync(_nScene, _strBy, "Comment", "{0} commented on \"{1}\"");

    public async Task PublishedAsync(int _nScene)
    {
        if (await _scenes.GetAsync(_nScene, null) is not { } scene)
            return;
        // Title and name are format arguments, so braces inside them are harmless. All followers
        // get the same note.
        var note = new PushNote("New scene", string.Format(CultureInfo.InvariantCulture, "{0} published \"{1}\"", scene.UserName, scene.Title), Data(scene));
        foreach (var follower in await _store.FollowersAsync(scene.OwnerId))
            _hub.Send(follower, note);
    }

    /// <summary>Tells the publisher of the scene, unless they did it themselves.</summary>
    private async Task AboutSceneAsync(int _nScene, string _strBy, string _strTitle, string _strFormat)
    {
        if (await _scenes.GetAsync(_nScene, null) is not { } scene || scene.OwnerId == _strBy)
            return;
        // A user whose name is not found leaves {0} empty; the message still goes out.
        var by = await _store.UserNameAsync(_strBy) ?? "";
        _hub.Send(scene.OwnerId, new PushNote(_strTitle, string.Format(CultureInfo.InvariantCulture, _strFormat, by, scene.Title), Data(scene)));
    }

    private static Dictionary<string, string> Data(SceneRecord _scene) => new()
    {
        ["GameListSceneID"] = _scene.Id.ToString(CultureInfo.InvariantCulture),
        ["GameListFilepath"] = _scene.FilePath,
    };
}
