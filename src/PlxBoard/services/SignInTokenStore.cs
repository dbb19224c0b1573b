using System.Text.Json;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.DependencyInjection;

namespace PlxBoard;

/// <summary>The tokens of the signed-in user as kept between runs.</summary>
public sealed record SignInTokens(string strAccess, string? strRefresh, DateTimeOffset expires);

/// <summary>
/// Keeps the sign-in's tokens in the data folder, sealed with data-protection keys of the user's own: the keys sit
/// in a folder only the user may open (mode 700 on Unix), the file is written only by the user (mode 600).
/// </summary>
public sealed class SignInTokenStore : IDisposable
{
    public const string FolderName = "signin";
    public const string FileName = "tokens.bin";

    private readonly string m_strFolder;
    private readonly string m_strFile;
    private readonly Lock m_lock = new();
    private ServiceProvider? m_services;
    private IDataProtector? m_protector;

    /// <summary>Nothing is made in the data folder until tokens are kept or read.</summary>
    public SignInTokenStore(string _strDataPath)
    {
        m_strFolder = Path.Combine(_strDataPath, FolderName);
        m_strFile = Path.Combine(m_strFolder, FileName);
    }

    private IDataProtector Protector()
    {
        lock (m_lock)
        {
            if (m_protector is not null)
                return m_protector;
            PrivateFolder(m_strFolder);
            var keys = Path.Combine(m_strFolder, "keys");
            PrivateFolder(keys);
            m_services = new ServiceCollection().AddDataProtection()
                .PersistKeysToFileSystem(new DirectoryInfo(keys)).SetApplicationName("PlxBoard").Services.BuildServiceProvider();
            return m_protector = m_services.GetRequiredService<IDataProtectionProvider>().CreateProtector("PlxBoard.SignIn.Tokens");
        }
    }

    private static void PrivateFolder(string _strPath)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(_strPath);
            return;
        }
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(_strPath, owner);
        // a folder made earlier keeps its mode unless it is set again
        File.SetUnixFileMode(_strPath, owner);
    }

    /// <summary>The kept tokens, or null when there are none or they do not open (other keys, a damaged file).</summary>
    public SignInTokens? Load()
    {
        try
        {
            if (!File.Exists(m_strFile))
                return null;
            return JsonSerializer.Deserialize<SignInTokens>(Protector().Unprotect(File.ReadAllBytes(m_strFile)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or JsonException)
        {
            return null;
        }
    }

    public bool Save(SignInTokens _tokens)
    {
        var sealedBytes = Protector().Protect(JsonSerializer.SerializeToUtf8Bytes(_tokens));
        var temp = m_strFile + ".new";
        try
        {
            using (var f = OperatingSystem.IsWindows()
                       ? new FileStream(temp, FileMode.Create, FileAccess.Write)
                       : new FileStream(temp, new FileStreamOptions
                       {
                           Mode = FileMode.Create, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
                       }))
                f.Write(sealedBytes);
            File.Move(temp, m_strFile, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(temp);
            return false;
        }
    }

    public void Forget() => File.Delete(m_strFile);

    public void Dispose()
    {
        lock (m_lock)
            m_services?.Dispose();
    }
}
