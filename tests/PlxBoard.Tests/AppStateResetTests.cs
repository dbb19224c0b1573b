using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// One reset restores every subsystem: every static field of the app's types reads the same after a reset
/// that follows a run of the real app (edits, play, 3D, pointer drags) as after a reset before it.
/// </summary>
public sealed class AppStateResetTests
{
    // content built once from code and never changed afterwards: the same for every board
    private static readonly HashSet<string> s_caches =
    [
        "BoardTemplates.s_shared", "BoardTemplates.s_primitiveLabel", "BoardTemplates.s_textLabel", "BoardTemplates.s_handle",
        // the frame buttons' number texts, made once each
        "Scene.s_astrFrameNumbers",
        "FigureAnimation.s_controller",
        // the overlays' label template and their number texts, made once at the first overlay
        "OverlayLabel.s_template", "OverlayText.s_astrMetres", "OverlayText.s_astrWidth", "OverlayText.s_astrDepth",
        "OverlayText.s_astrSeconds", "OverlayText.s_astrOffside",
        // handles are never reused, so a handle from before a reset cannot name an object after it
        "ObjectHandles.s_next",
        // hashes of constant names
        "Scene.s_nHashTimeDelta", "Scene.s_nHashReturnValue",
        // the rebuild's working buffers, cleared and refilled at the start of every rebuild
        "Scene.s_aTrack", "Scene.s_afAccum", "Scene.s_anLastKey", "Scene.s_mSlotOfID",
    ];

    private static IEnumerable<FieldInfo> StaticFields() =>
        typeof(AppState).Assembly.GetTypes()
            // the interface components are being written elsewhere; UxCosmos.Reset is called by AppState.Reset
            .Where(static t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith("UxCosmos", StringComparison.Ordinal)
                               && !t.Name.StartsWith('<') && !t.IsGenericTypeDefinition)
            .SelectMany(static t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(static f => !f.IsLiteral && !s_caches.Contains(Name(f)));

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    private static Dictionary<string, string> Snapshot() => StaticFields().ToDictionary(Name, static f => Describe(f.GetValue(null), 0));

    /// <summary>
    /// Values and the app's own records by content, collections by their items, anything else (nodes, cameras,
    /// engine objects) by identity, so a reset that keeps an old world's node shows.
    /// </summary>
    private static string Describe(object? v, int depth)
    {
        switch (v)
        {
            case null:
                return "null";
            case Delegate { Target: null } fn:
                return fn.Method.Name;
            case string or bool or Enum or Vector3 or Quaternion or Color:
                return Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!;
            case IConvertible c:
                return c.ToString(System.Globalization.CultureInfo.InvariantCulture);
            case Delegate d:
                return d.Method.Name + "@" + Describe(d.Target, depth + 1);
        }
        if (depth > 4)
            return "...";
        var t = v.GetType();
        if (v is IEnumerable items && t.Namespace is "System.Collections.Generic" or "System")
        {
            var sb = new StringBuilder("[");
            foreach (var item in items)
                sb.Append(Describe(item, depth + 1)).Append(", ");
            return sb.Append(']').ToString();
        }
        if (t.Assembly == typeof(AppState).Assembly && !typeof(Component).IsAssignableFrom(t) || t.IsValueType)
        {
            var sb = new StringBuilder(t.Name).Append('{');
            for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    sb.Append(f.Name).Append('=').Append(Describe(f.GetValue(v), depth + 1)).Append(' ');
            return sb.Append('}').ToString();
        }
        return t.Name + "#" + RuntimeHelpers.GetHashCode(v);
    }

    [Fact]
    public void A_reset_after_a_run_leaves_every_static_field_as_a_reset_before_it()
    {
        AppState.Reset();
        var before = Snapshot();

        using (var rig = new InputRig())
        {
            for (var i = 0; i < 4; i++)
            {
                var a = new ActorCtrCreate();
                a.init(new Vector3(-20 + 10 * i, 0, 5), (int)(i % 2 == 0 ? Scene.SceneType.PlayerHome : Scene.SceneType.PlayerAway));
                Scene.m_ActorStack.Do(a);
            }
            var p = new ActorPrimitiveAdd();
            p.init(new Vector3(5, 0, -5), (int)Scene.SceneType.Text);
            Scene.m_ActorStack.Do(p);
            Scene.TimeTablePlayerAttachBall(Scene.ms_stlVCtrInfo[0].nID, 0);
            Scene.TimeTableStepCurSet(1);
            Scene.TimeTableCtrAdd(Scene.ms_stlVCtrInfo[0].nID, new Vector3(10, 0, 10), (int)Scene.SceneType.PlayerHome);
            rig.Frames(5);
            rig.Run("down 300 300\nmove 400 350\nmove 500 400\nup\nwait 3\ndown 640 360 right\nmove 700 300\nup\nwait 3");
            PassingTactic.PlayEnable(1);
            rig.Frames(30);
            UxCamera.Camera3DOn(1);
            rig.Frames(30);
            Scene.m_ActorStack.Undo();
            rig.Frames(3);
        }
        AppState.Reset();
        var after = Snapshot();

        var kept = before.Keys.Where(k => before[k] != after[k]).Select(k => $"{k}: {before[k]} -> {after[k]}").ToList();
        Assert.True(kept.Count == 0, "not restored by the reset:\n" + string.Join("\n", kept));
    }

    [Fact]
    public void A_reset_restores_every_plain_static_value_that_was_changed()
    {
        AppState.Reset();
        var before = Snapshot();
        foreach (var f in StaticFields().Where(static f => !f.IsInitOnly))
        {
            var v = f.GetValue(null);
            object? dirty = v switch
            {
                bool b => !b,
                int n => n + 7,
                float x => x + 1.5f,
                string s => s + "dirty",
                Vector3 p => p + new Vector3(1, 2, 3),
                Enum e => Enum.GetValues(e.GetType()).Cast<object>().FirstOrDefault(o => !o.Equals(e)),
                _ => null,
            };
            if (dirty is not null)
                f.SetValue(null, dirty);
        }
        AppState.Reset();
        var after = Snapshot();

        var kept = before.Keys.Where(k => before[k] != after[k]).Select(k => $"{k}: {before[k]} -> {after[k]}").ToList();
        Assert.True(kept.Count == 0, "not restored by the reset:\n" + string.Join("\n", kept));
    }
}
