/*
 * Holds one SQL script that extends a database already containing users and scenes: it alters the
 * first and references both. AuthDbContext reaches the OpenIddict tables through Entity Framework,
 * so their table and column names have to match that mapping, while AccountEmail uses the added
 * email column through plain SQL. The lower-case tables hang on users and scenes by foreign keys.
 */
namespace PlxArchive.Auth;

/// <summary>
/// The tables of the sign-in server as its stores map them, the users' e-mail, and the push and comment tables.
/// Names are quoted so that PostgreSQL keeps their case.
/// </summary>
public static class AuthSchema
{
    /// <summary>
    /// The string is not interpolated: {timestamp} and {identity} stay in it as markers, to be
    /// replaced with column definitions of the database in use before it runs. A referenced table
    /// comes before those that reference it: applications, authorizations, tokens. Without IF NOT
    /// EXISTS, a second run on the same database fails at the ALTER. Deleting a user takes their
    /// installations and follows along, but comments.user_id has no cascade, so where foreign keys
    /// are enforced their comments block the deletion. The last index yields one scene's comments
    /// in id order.
    /// </summary>
    public const string Tables =
        """
        ALTER TABLE users ADD COLUMN email TEXT;
        CREATE TABLE "OpenIddictApplications" (
            "Id" TEXT PRIMARY KEY,
            "ApplicationType" TEXT,
            "ClientId" TEXT UNIQUE,
            "ClientSecret" TEXT,
            "ClientType" TEXT,
            "ConcurrencyToken" TEXT,
            "ConsentType" TEXT,
            "DisplayName" TEXT,
            "DisplayNames" TEXT,
            "JsonWebKeySet" TEXT,
            "Permissions" TEXT,
            "PostLogoutRedirectUris" TEXT,
            "Properties" TEXT,
            "RedirectUris" TEXT,
            "Requirements" TEXT,
            "Settings" TEXT);
        CREATE TABLE "OpenIddictScopes" (
            "Id" TEXT PRIMARY KEY,
            "ConcurrencyToken" TEXT,
            "Description" TEXT,
            "Descriptions" TEXT,
            "DisplayName" TEXT,
            "DisplayNames" TEXT,
            "Name" TEXT UNIQUE,
            "Properties" TEXT,
            "Resources" TEXT);
        CREATE TABLE "OpenIddictAuthorizations" (
            "Id" TEXT PRIMARY KEY,
            "ApplicationId" TEXT REFERENCES "OpenIddictApplications"("Id"),
            "ConcurrencyToken" TEXT,
            "CreationDate" {timestamp},
            "Properties" TEXT,
            "Scopes" TEXT,
            "Status" TEXT,
            "Subject" TEXT,
            "Type" TEXT);
        CREATE INDEX "IX_OpenIddictAuthorizations_ApplicationId_Status_Subject_Type"
            ON "OpenIddictAuthorizations" ("ApplicationId", "Status", "Subject", "Type");
        CREATE TABLE "OpenIddictTokens" (
            "Id" TEXT PRIMARY KEY,
            "ApplicationId" TEXT REFERENCES "OpenIddictApplications"("Id"),
            "AuthorizationId" TEXT REFERENCES "OpenIddictAuthorizations"("Id"),
            "ConcurrencyToken" TEXT,
            "CreationDate" {timestamp},
            "ExpirationDate" {timestamp},
            "Payload" TEXT,
            "Properties" TEXT,
            "RedemptionDate" {timestamp},
            "ReferenceId" TEXT UNIQUE,
            "Status" TEXT,
            "Subject" TEXT,
            "Type" TEXT);
        CREATE INDEX "IX_OpenIddictTokens_ApplicationId_Status_Subject_Type"
            ON "OpenIddictTokens" ("ApplicationId", "Status", "Subject", "Type");
        CREATE TABLE push_installations (
            token TEXT PRIMARY KEY, -- SHA-256 of the installation's token
            user_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            created_at TEXT NOT NULL);
        CREATE TABLE follows (
            follower_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            publisher_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            PRIMARY KEY (follower_id, publisher_id));
        CREATE TABLE comments (
            id {identity},
            scene_id INTEGER NOT NULL REFERENCES scenes(id) ON DELETE CASCADE,
            user_id TEXT NOT NULL REFERENCES users(id),
            text TEXT NOT NULL,
            created_at TEXT NOT NULL);
        CREATE INDEX comments_scene ON comments (scene_id, id);
        """;
}
