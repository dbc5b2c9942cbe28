/*
 * Keeps text documents by path: a put inserts or overwrites in one statement, and a get reads the
 * body back.
 */
namespace Goo.Backend.Storage;

internal abstract partial class SqlBackendStore
{
    public Task PutDocumentAsync(string path, string json, DateTimeOffset now) =>
        WriteOneAsync(connection => connection.Execute("""
            INSERT INTO documents (path, body, updated_at) VALUES (@path, @body, @now)
            ON CONFLICT (path) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at
            """,
            ("@path", path), ("@body", json), ("@now", Millis(now))));

    /// <summary>
    /// Scalar gives null when no row matches, so an unknown path reads as null.
    /// </summary>
    public Task<string?> GetDocumentAsync(string path) =>
        ReadAsync(connection => (string?)connection.Scalar("SELECT body FROM documents WHERE path = @path", ("@path", path)));
}
