using System.Security.Cryptography;

namespace DipDye.Platform;

/// <summary>
/// Finds the obscured store's 32-byte key: the key setting (base64) when given, otherwise the key file in
/// the data folder, otherwise a new random key written there (owner read/write only). The key itself is
/// never logged.
/// </summary>
public sealed class StoreKey
{
    public const string EnvironmentVariable = "DIPDYE_STORE_KEY";
    public const string FileName = "store.key";

    private StoreKey(byte[]? key, StoreKeyOrigin origin, string? problem)
    {
        Bytes = key;
        Origin = origin;
        Problem = problem;
    }

    /// <summary>The key, or null when <see cref="Origin"/> is <see cref="StoreKeyOrigin.Unusable"/>.</summary>
    internal byte[]? Bytes { get; }

    public StoreKeyOrigin Origin { get; }

    /// <summary>Why the key is unusable, for the log; null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>The key setting as the host finds it in its environment; null when unset.</summary>
    public static string? SettingFromEnvironment() => Environment.GetEnvironmentVariable(EnvironmentVariable);

    public static string FilePath(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>A fresh key in the form the setting and the key file take.</summary>
    public static string NewKeyText() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(ObscuredValueCipher.KeySize));

    public static StoreKey Resolve(string dataDirectory, string? keySetting)
    {
        if (!string.IsNullOrWhiteSpace(keySetting))
        {
            return TryDecode(keySetting, out var fromSetting)
                ? new StoreKey(fromSetting, StoreKeyOrigin.Setting, null)
                : Unusable($"The store key setting ({EnvironmentVariable}) is not a base64-encoded {ObscuredValueCipher.KeySize}-byte key");
        }

        var path = FilePath(dataDirectory);
        if (File.Exists(path))
        {
            return ReadKeyFile(path);
        }
        try
        {
            return CreateKeyFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another process may have written it first; theirs is the one to use.
            return File.Exists(path) ? ReadKeyFile(path) : Unusable($"The store key file {path} could not be created ({ex.Message})");
        }
    }

    private static StoreKey ReadKeyFile(string path)
    {
        try
        {
            return TryDecode(File.ReadAllText(path), out var key)
                ? new StoreKey(key, StoreKeyOrigin.File, null)
                : Unusable($"The store key file {path} does not hold a base64-encoded {ObscuredValueCipher.KeySize}-byte key");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unusable($"The store key file {path} cannot be read ({ex.Message})");
        }
    }

    private static StoreKey CreateKeyFile(string path)
    {
        var text = NewKeyText();
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.WriteLine(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            // No overwrite: when two processes race, the first key on disk wins.
            File.Move(temp, path, overwrite: false);
        }
        finally
        {
            File.Delete(temp);
        }
        TryDecode(text, out var key);
        return new StoreKey(key, StoreKeyOrigin.Created, null);
    }

    private static bool TryDecode(string text, out byte[]? key)
    {
        key = null;
        var buffer = new byte[ObscuredValueCipher.KeySize + 3];
        if (!Convert.TryFromBase64String(text.Trim(), buffer, out var written) || written != ObscuredValueCipher.KeySize)
        {
            return false;
        }
        key = buffer[..ObscuredValueCipher.KeySize];
        CryptographicOperations.ZeroMemory(buffer);
        return true;
    }

    private static StoreKey Unusable(string problem) => new(null, StoreKeyOrigin.Unusable, problem);
}
