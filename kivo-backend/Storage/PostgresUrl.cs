using Npgsql;

namespace Kivo.Backend;

/// <summary>Accepts a connection string in either of its usual spellings: keywords, or postgres://user:pass@host:port/db.</summary>
public static class PostgresUrl
{
    public static string ToConnectionString(string text)
    {
        if (!text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) && !text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            return text;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url) || url.Host.Length == 0)
        {
            throw new BackendStartException("kivo-backend: the PostgreSQL URL is not readable", ExitCodes.CannotStart);
        }
        var b = new NpgsqlConnectionStringBuilder { Host = url.Host };
        if (!url.IsDefaultPort && url.Port > 0)
        {
            b.Port = url.Port;
        }
        var user = url.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
        {
            b.Username = Uri.UnescapeDataString(user[0]);
        }
        if (user.Length == 2)
        {
            b.Password = Uri.UnescapeDataString(user[1]);
        }
        var database = url.AbsolutePath.Trim('/');
        if (database.Length > 0)
        {
            b.Database = Uri.UnescapeDataString(database);
        }
        return b.ConnectionString;
    }
}
