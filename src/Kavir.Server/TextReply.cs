using System.Text;
using Microsoft.AspNetCore.Http;

namespace Kavir.Server;

/// <summary>
/// A UTF-8 reply of a fixed content type, written straight into the response: no content-type parsing and no
/// intermediate buffers, for the thousands of small replies a second the polls get.
/// </summary>
internal sealed class TextReply(string text, string contentType, int status) : IResult
{
    public string Text => text;
    public string ContentType => contentType;
    public int StatusCode => status;

    public Task ExecuteAsync(HttpContext context)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        int length = Encoding.UTF8.GetByteCount(text);
        response.ContentLength = length;
        var writer = response.BodyWriter;
        Encoding.UTF8.GetBytes(text, writer.GetSpan(length));
        writer.Advance(length);
        return writer.FlushAsync().AsTask();
    }
}
