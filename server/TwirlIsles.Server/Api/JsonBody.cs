using System.Buffers;
using System.Text.Json;

namespace TwirlIsles.Server.Api;

/// <summary>Reads a request's JSON body with a hard size limit, before anything else looks at it.</summary>
public static class JsonBody
{
    static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        // Numbers as numbers, one value per name: anything looser is someone else's client.
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
        AllowDuplicateProperties = false,
        MaxDepth = 8,
    };

    /// <summary>The body as a T, or the error to answer. An empty body reads as <paramref name="empty"/> when given.</summary>
    public static async Task<(T Value, IResult Error)> ReadAsync<T>(HttpRequest request, int limit, T empty = null) where T : class
    {
        if (request.ContentLength > limit) return (null, ApiErrors.TooLarge(limit));

        byte[] buffer = ArrayPool<byte>.Shared.Rent(limit + 1);
        try
        {
            int length = 0;
            while (length <= limit)
            {
                int read = await request.Body.ReadAsync(buffer.AsMemory(length, limit + 1 - length), request.HttpContext.RequestAborted);
                if (read == 0) break;
                length += read;
            }
            if (length > limit) return (null, ApiErrors.TooLarge(limit));
            if (length == 0 && empty != null) return (empty, null);
            if (!request.HasJsonContentType()) return (null, ApiErrors.NotJson());
            if (length == 0) return (null, ApiErrors.Malformed("The body is empty."));

            var value = JsonSerializer.Deserialize<T>(buffer.AsSpan(0, length), Options);
            return value is null ? (null, ApiErrors.Malformed("The body is null.")) : (value, null);
        }
        catch (JsonException)
        {
            return (null, ApiErrors.Malformed("The body is not the JSON this endpoint takes."));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
