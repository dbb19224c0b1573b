namespace PlxArchive.Storage;

/// <summary>An account: a user name and a password hash; the security stamp changes when the password does.</summary>
public sealed class ArchiveUser
{
    public string Id { get; set; } = Guid.NewGuid().ToString("N");
    public string UserName { get; set; } = "";
    public string NormalizedUserName { get; set; } = "";
    public string? PasswordHash { get; set; }
    public string? SecurityStamp { get; set; }
    public string? ConcurrencyStamp { get; set; } = Guid.NewGuid().ToString("N");
}
