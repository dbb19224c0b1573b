namespace PlxBoard;

/// <summary>The state-definition and data files the engine is given, in the order they are deployed.</summary>
public static class StateFiles
{
    /// <summary>Folder of the files under the engine's root path.</summary>
    public const string Folder = "state";

    public static readonly string[] Names =
    [
        "Basedefine.define", "EnumDBColumn.data", "EnumDBColumnLink.data", "EnumEvent.data", "EnumEventKey.data",
        "EnumEventKeyLink.data", "EnumEventLink.data", "EnumGroupID.data", "EnumGroupIDLink.data",
        "EnumReturnValue.data", "EnumReturnValueLink.data", "EnumStateEvent.data", "EnumStateEventLink.data",
        "EnumParams.data", "EnumParamsLink.data", "EnumUXID.data", "EnumUXIDLink.data", "EnumVariableDefine.data",
        "EnumVariableDefineLink.data", "EnumVariableType.data", "EnumVariableTypeLink.data", "Pellix.data",
        "PellixLink.data", "PellixArchive.data", "PellixArchiveLink.data", "MouseEventControl.data",
        "MouseEventControlLink.data", "ResourceHeader.data", "SceneDisplayControl.data",
        "SceneDisplayControlLink.data", "StateList.data", "hash_table.ini", "FileTransferLink.data",
        "FileTransfer.data", "ASystemSettingLink.data", "ASystemSetting.data", "languagepack.bin", "encoder.cod",
        "Publish.data",
    ];
}
