using System.Globalization;
using System.Text;

namespace Kivo.Backend;

/// <summary>
/// Reads of stored rows come in pages: "?after=ID&amp;limit=N" (after 0, limit 1,000 unless given). A full page
/// carries a Link header with rel="next" pointing at the page after it.
/// </summary>
public static class Paging
{
    public const int DefaultLimit = 1000;
    public const int MaxLimit = 10_000;

    public static bool TryRead(HttpRequest request, out long after, out int limit, out string reason)
    {
        after = 0;
        limit = DefaultLimit;
        reason = "";
        var query = request.Query;
        if (query.TryGetValue("after", out var a) && (a.Count != 1 || !long.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out after)))
        {
            reason = "after must be one whole number, 0 or more";
            return false;
        }
        if (query.TryGetValue("limit", out var l) && (l.Count != 1 || !int.TryParse(l[0], NumberStyles.None, CultureInfo.InvariantCulture, out limit)
            || limit < 1 || limit > MaxLimit))
        {
            reason = "limit must be one whole number from 1 to " + MaxLimit.ToString(CultureInfo.InvariantCulture);
            return false;
        }
        return true;
    }

    /// <summary>The page as a JSON array of the stored documents, with the link to the next page when it is full.</summary>
    public static IResult Answer(HttpContext context, string path, IReadOnlyList<StoredRow> rows, int limit)
    {
        var json = new StringBuilder(rows.Sum(r => r.Json.Length + 1) + 2).Append('[');
        for (int i = 0; i < rows.Count; i++)
        {
            json.Append(i == 0 ? "" : ",").Append(rows[i].Json);
        }
        json.Append(']');
        if (rows.Count == limit)
        {
            context.Response.Headers.Link = string.Create(CultureInfo.InvariantCulture, $"<{path}?after={rows[^1].Id}&limit={limit}>; rel=\"next\"");
        }
        return Results.Text(json.ToString(), MediaType.Json, Encoding.UTF8);
    }

    /// <summary>Every row, page by page, for readers inside the backend (the dashboard).</summary>
    public static async IAsyncEnumerable<StoredRow> All(Func<long, int, CancellationToken, Task<IReadOnlyList<StoredRow>>> page,
        [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancel = default)
    {
        long after = 0;
        while (true)
        {
            var rows = await page(after, DefaultLimit, cancel).ConfigureAwait(false);
            foreach (var row in rows)
            {
                yield return row;
            }
            if (rows.Count < DefaultLimit)
            {
                yield break;
            }
            after = rows[^1].Id;
        }
    }
}
