using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Zorvek.Server.Endpoints;

/// <summary>
/// Reads the game's request out of an HTTP request: POST, a form body within the size limit, the
/// one field "web_data", and in it a JSON object with the request's members of the right types.
/// Anything else becomes a <see cref="Refusal"/> with a 4xx status; nothing here throws for bad input.
/// </summary>
public sealed class FormRequestReader(int maxBodyBytes)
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
        if (!http.HasFormContentType)
            return Refused(StatusCodes.Status415UnsupportedMediaType, Status.UnsupportedMediaType, "the body must be a form (application/x-www-form-urlencoded)");

        IFormCollection form;
        try
        {
            form = await http.ReadFormAsync(context.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge(context);
        }
        catch (InvalidDataException)
        {
            // The form reader's own limits: too many fields, or a field too long.
            return TooLarge(context);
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

    // The rest of the body stays unread, so the connection cannot carry another request: say so,
    // or the client's next request on it would find it closed under it.
    private (RequestJson?, Refusal?) TooLarge(HttpContext context)
    {
        context.Response.Headers.Connection = "close";
        return Refused(StatusCodes.Status413PayloadTooLarge, Status.PayloadTooLarge, $"the request body is larger than {maxBodyBytes} bytes");
    }

    private static (RequestJson?, Refusal?) Refused(int http, string status, string reason) => (null, new Refusal(http, status, reason));
}
