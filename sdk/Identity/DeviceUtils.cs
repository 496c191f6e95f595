namespace KivoSdk;

/// <summary>Device facts the analytics events carry, and the hand-over to the background upload service.</summary>
public static class DeviceUtils
{
    private const string Unknown = "unknown";

    public static IDeviceFacts Facts
    {
        get => Now.facts;
        set => Now.facts = value;
    }

    /// <summary>Where background uploads go; the desktop default is a foreground upload nobody waits for.</summary>
    public static IBackgroundUploadService BackgroundUploads
    {
        get => Now.uploads;
        set => Now.uploads = value;
    }

    private sealed class Services : KivoContext.IDevicePart
    {
        public IDeviceFacts facts = new DesktopDeviceFacts();
        public IBackgroundUploadService uploads = new ForegroundUploadService();
    }

    private static Services Now => KivoRuntime.Context.Part<Services>();

    public static bool IsTablet()
    {
        try
        {
            return IsTablet(Facts.ScreenWidth, Facts.ScreenHeight, Facts.Dpi, Facts.IsMobilePlatform);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>A tablet: a phone or tablet platform, the long side at least 800 px and a diagonal of 6.5" or more.</summary>
    public static bool IsTablet(int width, int height, float dpi, bool mobilePlatform)
    {
        if (!mobilePlatform || Math.Max(width, height) < 800 || dpi <= 0)
        {
            return false;
        }
        double w = width / dpi;
        double h = height / dpi;
        return Math.Sqrt((w * w) + (h * h)) >= 6.5;
    }

    public static string GetLocale() => Safe(() => Facts.CountryCode);

    public static string GetCarrier() => Safe(() => Facts.Carrier);

    /// <summary>"Android " and the last blank-separated word of the operating-system string.</summary>
    public static string GetOperatingSystemVersion(string operatingSystem)
    {
        var trimmed = (operatingSystem ?? "").TrimEnd();
        int blank = trimmed.LastIndexOf(' ');
        return "Android " + (blank < 0 ? trimmed : trimmed[(blank + 1)..]);
    }

    public static void StartKivoService(string url, string data, string contentType)
    {
        try
        {
            BackgroundUploads.Start(url, data, contentType);
        }
        catch (Exception ex)
        {
            Log.Instance.Exception(ex);
        }
    }

    private static string Safe(Func<string> read)
    {
        try
        {
            var value = read();
            return string.IsNullOrEmpty(value) ? Unknown : value;
        }
        catch (Exception)
        {
            return Unknown;
        }
    }
}
