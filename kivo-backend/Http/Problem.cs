using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.WebUtilities;

namespace Kivo.Backend;

/// <summary>Every refusal in one form: a problem document (RFC 9457) whose detail says why.</summary>
public static class Problem
{
    public const string MediaType = "application/problem+json";

    public static IResult Result(int status, string detail) => Results.Text(Document(status, detail), MediaType, Encoding.UTF8, status);

    public static string Document(int status, string detail) => new JsonObject
    {
        ["type"] = "about:blank",
        ["title"] = ReasonPhrases.GetReasonPhrase(status),
        ["status"] = status,
        ["detail"] = detail,
    }.ToJsonString();
}
