namespace Keepshot.Server.Api;

/// <summary>Reads a request body into memory, refusing it as soon as it is known to be over its limit.</summary>
public static class BoundedBody
{
    /// <summary>The body's bytes (the array may be longer than <c>Length</c>); throws <paramref name="tooLarge"/>'s
    /// error when the declared or the read length passes <paramref name="max"/>.</summary>
    public static async Task<(byte[] Bytes, int Length)> ReadAsync(HttpContext context, int max, int expected, Func<ApiException> tooLarge)
    {
        if (context.Request.ContentLength > max) throw tooLarge();
        var buffer = new byte[Math.Min(max + 1, (int)(context.Request.ContentLength ?? expected) + 1)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length > max) throw tooLarge();
                Array.Resize(ref buffer, Math.Min(max + 1, buffer.Length * 2));
            }
            int read = await context.Request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted);
            if (read == 0) break;
            length += read;
            if (length > max) throw tooLarge();
        }
        return (buffer, length);
    }
}
