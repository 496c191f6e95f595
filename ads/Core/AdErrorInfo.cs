namespace Morva;

/// <summary>A failed load or show, with the mediation SDK's own code and message.</summary>
public readonly record struct AdErrorInfo
{
    public readonly int code;
    public readonly string message;
    public readonly string placement;

    public AdErrorInfo(int code, string message, string placement)
    {
        this.code = code;
        this.message = message ?? "";
        this.placement = placement ?? "";
    }
}
