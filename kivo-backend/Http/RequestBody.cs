namespace Kivo.Backend;

/// <summary>
/// Reads a request body into a buffer the size of what came (the declared length, or grown as a streamed body
/// arrives), never past the limit: a body over it is answered 413 without reading the rest.
/// </summary>
public static class RequestBody
{
    private const int FirstChunk = 4096;

    public readonly record struct Read(byte[] Buffer, int Length, bool TooLarge)
    {
        public ReadOnlySpan<byte> Span => Buffer.AsSpan(0, Length);
    }

    public static async Task<Read> ReadAsync(Stream body, long? declaredLength, int limit, CancellationToken cancel)
    {
        if (declaredLength > limit)
        {
            return new Read([], 0, TooLarge: true);
        }
        var buffer = new byte[declaredLength is long declared ? (int)declared : Math.Min(FirstChunk, limit + 1)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (declaredLength is not null || buffer.Length > limit)
                {
                    // The server holds a declared body to its length; a streamed one is past the limit here.
                    break;
                }
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit + 1L));
            }
            int read = await body.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            length += read;
        }
        return length > limit ? new Read([], 0, TooLarge: true) : new Read(buffer, length, TooLarge: false);
    }
}
