using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Zorvek.Server.Endpoints;

/// <summary>
/// Reads the game's request out of an HTTP request: POST, a form body within the size limit, the
/// one field "web_data", and in it a JSON object with the request's members of the right types.
/// Anything else becomes a <see cref="Refusal"/> with a 4xx status; nothing here throws for bad input.
/// </summary>
public sealed class FormRequestReader(int maxBodyBytes, bool ownLimits = false)
{
    public const string FieldName = "web_data";

    public async Task<(RequestJson? Request, Refusal? Refusal)> ReadAsync(HttpContext context)
    {
        var http = context.Request;
        if (!HttpMethods.IsPost(http.Method))
        {
            context.Response.Headers.Allow = "POST";
            return Refused(StatusCodes.Status405MethodNotAllowed, Status.MethodNotAllowed, $"{http.Method} is not served here; send a POST");
        }
        if (http.ContentLength > maxBodyBytes)
            return TooLarge(context);
        if (ownLimits) TakeOwnLimits(context);
        if (!http.HasFormContentType)
            return Refused(StatusCodes.Status415UnsupportedMediaType, Status.UnsupportedMediaType, "the body must be a form (application/x-www-form-urlencoded)");
        if (UnknownCharset(http.ContentType) is { } charset)
            return Refused(StatusCodes.Status415UnsupportedMediaType, Status.UnsupportedMediaType, $"the form's charset '{charset}' is not one this server reads; send UTF-8 (or no charset)");

        IFormCollection form;
        try
        {
            form = await http.ReadFormAsync(context.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge(context);
        }
        catch (InvalidDataException e)
        {
            return Unreadable(context, e);
        }
        catch (IOException) when (!context.RequestAborted.IsCancellationRequested)
        {
            // Kestrel's own refusals, and a body that is not the form its type says (a multipart
            // body without its parts ends the stream early).
            return Refused(StatusCodes.Status400BadRequest, Status.BadRequest, "the form body could not be read");
        }

        if (!form.TryGetValue(FieldName, out var values) || values.Count == 0)
            return Refused(StatusCodes.Status400BadRequest, Status.BadRequest, $"the form has no field '{FieldName}'");
        if (values.Count > 1)
            return Refused(StatusCodes.Status400BadRequest, Status.BadRequest, $"the form has the field '{FieldName}' more than once");

        RequestJson? request;
        try
        {
            request = JsonSerializer.Deserialize(values[0] ?? "", ProtocolJson.Default.RequestJson);
        }
        catch (JsonException e)
        {
            string where = e.Path is { Length: > 1 } path ? $" at {path}" : "";
            return Refused(StatusCodes.Status400BadRequest, Status.BadRequest, $"'{FieldName}' is not a request object{where}: it must be JSON with string username and hash and whole-number score, distance and pageNo");
        }
        if (request == null)
            return Refused(StatusCodes.Status400BadRequest, Status.BadRequest, $"'{FieldName}' must be a JSON object, not null");
        if (request.username == null)
            return Refused(StatusCodes.Status400BadRequest, Status.BadRequest, "the request has no username");
        if (request.hash == null)
            return Refused(StatusCodes.Status400BadRequest, Status.BadRequest, "the request has no hash");
        return (request, null);
    }

    // An endpoint that takes larger bodies than the server's limit (a run's replay) sets its own,
    // before anything of the body is read.
    private void TakeOwnLimits(HttpContext context)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = maxBodyBytes;
        context.Features.Set<IFormFeature>(new FormFeature(context.Request, new FormOptions
        {
            ValueLengthLimit = maxBodyBytes,
            KeyLengthLimit = 64,
            ValueCountLimit = 8,
            MultipartBodyLengthLimit = maxBodyBytes,
        }));
    }

    // A charset named but not readable here (UTF-7 is not read at all, as it is unsafe), or null.
    private static string? UnknownCharset(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var type) || !type.Charset.HasValue) return null;
        string charset = HeaderUtilities.RemoveQuotes(type.Charset).ToString();
        try
        {
            var encoding = Encoding.GetEncoding(charset);
            return encoding.CodePage == 65000 ? charset : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            return charset;
        }
    }

    // The form reader refuses a field or name over its limit (a matter of size), too many fields,
    // and a body it cannot decode; only the first is answered 413.
    private static (RequestJson?, Refusal?) Unreadable(HttpContext context, InvalidDataException e)
    {
        string message = e.Message;
        if (message.Contains("length limit", StringComparison.OrdinalIgnoreCase))
        {
            context.Response.Headers.Connection = "close";
            return Refused(StatusCodes.Status413PayloadTooLarge, Status.PayloadTooLarge, $"a form field or its name is too long ({message.TrimEnd('.')})");
        }
        if (message.Contains("count limit", StringComparison.OrdinalIgnoreCase))
            return Refused(StatusCodes.Status400BadRequest, Status.BadRequest, $"the form has too many fields ({message.TrimEnd('.')}); the game sends one, '{FieldName}'");
        return Refused(StatusCodes.Status400BadRequest, Status.BadRequest, $"the form body could not be read: {message}");
    }

    // The rest of the body stays unread, so the connection cannot carry another request: say so,
    // or the client's next request on it would find it closed under it.
    private (RequestJson?, Refusal?) TooLarge(HttpContext context)
    {
        context.Response.Headers.Connection = "close";
        return Refused(StatusCodes.Status413PayloadTooLarge, Status.PayloadTooLarge, $"the request body is larger than {maxBodyBytes} bytes");
    }

    private static (RequestJson?, Refusal?) Refused(int http, string status, string reason) => (null, new Refusal(http, status, reason));
}
