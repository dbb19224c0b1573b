namespace Host;

/// <summary>Services of the device the app runs on.</summary>
public interface IPlatform
{
    /// <summary>Writable per-user data folder; exists.</summary>
    string DataPath { get; }

    /// <summary>Read-only folder of data shipped with the app.</summary>
    string ContentPath { get; }

    string DeviceName { get; }
    string DeviceModel { get; }

    /// <summary>"Desktop", "Handheld" or "Unknown".</summary>
    string DeviceType { get; }

    /// <summary>A random identifier kept in the data folder; never a hardware serial.</summary>
    string DeviceUniqueId { get; }

    /// <summary>Culture name of the system's user interface language, with its script or region ("en", "de-AT", "zh-Hant-TW").</summary>
    string SystemLanguage { get; }

    /// <summary>"Linux", "Windows", "OSX", "Android" or "IPhonePlayer".</summary>
    string OperatingSystemFamily { get; }

    /// <summary>Opens the link in the system's browser; false when it could not be handed over.</summary>
    bool OpenUrl(string url);

    string Clipboard { get; set; }

    /// <summary>Shows the file in the system's file manager (or opens its folder); false when it could not be handed over.</summary>
    bool RevealFile(string path) => false;
}
