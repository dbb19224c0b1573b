using System.Globalization;
using Host;

namespace PlxBoard;

// Screen tests, system values, language and links for the state definitions.
public sealed partial class UxCosmos
{
    private static void SystemFuncRegist()
    {
        StateManager.ProcessReg("UxInputFilename_strF", UxInputFilename_strF);
        StateManager.ProcessReg("UxScreenSizeSmaller_nIf", UxScreenSizeSmaller_nIf);
        StateManager.ProcessReg("UxOpenURL_strF", UxOpenURL_strF);
        StateManager.ProcessReg("UxLanguageChange_nF", UxLanguageChange_nF);
        StateManager.ProcessReg("UxDeviceInforDisplay_nF", UxDeviceInforDisplay_nF);
        StateManager.ProcessReg("UxScreenSizeBigger_nIf", UxScreenSizeBigger_nIf);
        StateManager.ProcessReg("UxScreenRateBigger_nIf", UxScreenRateBigger_nIf);
        StateManager.ProcessReg("UxSystemVariableGetStr_nF", UxSystemVariableGetStr_nF);
        StateManager.ProcessReg("UxSystemVariableGet_nF", UxSystemVariableGet_nF);
        StateManager.ProcessReg("UxFileOpen_strF", UxFileOpen_strF);
        StateManager.ProcessReg("UxFileSave_strF", UxFileSave_strF);
    }

    /// <summary>True when the screen is narrower or lower than the parameter (pixels).</summary>
    public static int UxScreenSizeSmaller_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        new StateDStructureValue(_pBase).get_int(nameof(UxScreenSizeSmaller_nIf), out var n) && World.Current?.Screen is { } s
        && (s.Width < n || s.Height < n) ? 1 : 0;

    /// <summary>True when the screen is wider or higher than the parameter (pixels).</summary>
    public static int UxScreenSizeBigger_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        new StateDStructureValue(_pBase).get_int(nameof(UxScreenSizeBigger_nIf), out var n) && World.Current?.Screen is { } s
        && (n < s.Width || n < s.Height) ? 1 : 0;

    /// <summary>True when the long side over the short one exceeds the parameter / 1000, in either orientation.</summary>
    public static int UxScreenRateBigger_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxScreenRateBigger_nIf), out var n) || World.Current?.Screen is not { } s)
            return 0;
        float longSide = s.Width > s.Height ? s.Width : s.Height;
        float shortSide = s.Width > s.Height ? s.Height : s.Width;
        return n / 1000f < longSide / shortSide ? 1 : 0;
    }

    /// <summary>Selector 0 screen width, 1 height, 2 dots per inch × 1,000,000, into the variable "BaseVariableRefer_anV" names.</summary>
    public static int UxSystemVariableGet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var rec = new StateDStructureValue(_pBase);
        if (!rec.get_int(nameof(UxSystemVariableGet_nF), out var selector) || !VariableHash(rec, out var hash)
            || World.Current?.Screen is not { } s)
            return 0;
        var value = selector switch
        {
            0 => s.Width,
            1 => s.Height,
            2 => (int)(s.Dpi * 1_000_000d),
            _ => 0,
        };
        return StateManager.variable_global_get()?.set_variable(hash, value) == true ? 1 : 0;
    }

    /// <summary>Selector 0 the device information text, anything else the empty text.</summary>
    public static int UxSystemVariableGetStr_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var rec = new StateDStructureValue(_pBase);
        if (!rec.get_int(nameof(UxSystemVariableGetStr_nF), out var selector) || !VariableHash(rec, out var hash)
            || World.Current is not { } world)
            return 0;
        var text = selector == 0 ? DeviceInformation(world) : "";
        return StateManager.variable_global_get()?.set_variable_string(hash, text) == true ? 1 : 0;
    }

    public static int UxDeviceInforDisplay_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxDeviceInforDisplay_nF), out _) || World.Current is not { } world)
            return 0;
        StateManager.message(1, DeviceInformation(world));
        return 1;
    }

    public static string DeviceInformation(World _world) => string.Create(CultureInfo.InvariantCulture,
        $"DeviceInfor Screen-{_world.Screen.Width}x{_world.Screen.Height} Device-{_world.Platform.DeviceName},{_world.Platform.DeviceModel}");

    /// <summary>Switches the translations to the country code.</summary>
    public static int UxLanguageChange_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(UxLanguageChange_nF), out var code))
            return 0;
        StateManager.language_change(code);
        return 1;
    }

    /// <summary>
    /// Fills the engine variables into the link and hands it to the system's opener, which takes only http, https
    /// and mailto links; 0 when the link was refused.
    /// </summary>
    public static int UxOpenURL_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (OwnText(new StateDStructureValue(_pBase), nameof(UxOpenURL_strF)) is not { } format
            || StateManager.variable_make_string(_pBase, _pEvent, _pContext, format) is not { } url
            || World.Current?.Platform is not { } platform)
            return 0;
        return platform.OpenUrl(url) ? 1 : 0;
    }

    // opening and saving go through the file browser's functions: these two change nothing
    public static int UxFileOpen_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState) => 0;

    public static int UxFileSave_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState) => 0;

    public static int UxInputFilename_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState) => 1;
}
