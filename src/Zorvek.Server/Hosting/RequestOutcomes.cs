/*
 * Measures and classifies finished requests for the metrics and the refusal log. InvokeAsync swaps
 * the response body for an AnswerCapture, runs the rest of the pipeline, then reports the
 * endpoint, HTTP code and duration. The capture forwards writes unchanged but copies the first
 * bytes of an answer whose code is 400 or above, and Read later parses them for status and reason.
 * EndpointName also serves the rate limiters in ServerApp, so the figures share one set of names.
 * A single instance handles concurrent requests: what belongs to one request lives in locals and
 * its own capture.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Zorvek.Server.Endpoints;

namespace Zorvek.Server.Hosting;

/// <summary>
/// The outermost step of the pipeline: times each request, counts it by endpoint and HTTP status,
/// and hands each refusal (an answer of 400 or above) to the sampled refusal log and the refusal
/// count by its status. The answer's status and reason are read from the few bytes of the answer
/// itself, as it is written.
/// </summary>
internal sealed class RequestOutcomes(string basePath, RefusalLog refusals, ServerMetrics? metrics)
{
    /// <summary>
    /// Names relative to the base path. A served path missing here is counted as "other".
    /// </summary>
    private static readonly string[] s_endpoints =
    [
        LeaderboardEndpoints.Register, LeaderboardEndpoints.FetchUsers, LeaderboardEndpoints.FetchMyUser,
        LeaderboardEndpoints.UpdateMyUser, LeaderboardEndpoints.Health, ServerApp.MetricsPath,
    ];

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        long start = Stopwatch.GetTimestamp();
        var body = context.Response.Body;
        var capture = new AnswerCapture(body, context.Response);
        context.Response.Body = capture;
        try
        {
            await next(context);
        }
        finally
        {
            // In a finally block, so a request whose handler throws is counted too, and the
            // exception then travels on. Steps outside this one get the server's own stream back.
            context.Response.Body = body;
            string endpoint = EndpointName(context.Request.Path);
            int http = context.Response.StatusCode;
            metrics?.Answered(endpoint, http, Stopwatch.GetElapsedTime(start).TotalSeconds);
            if (http >= 400)
            {
                var (status, reason) = capture.Read();
                metrics?.Refused(endpoint, status);
                // Behind configured proxies this is the forwarded client address, because
                // UseForwardedHeaders runs before this step.
                refusals.Refused(endpoint, context.Connection.RemoteIpAddress, http, status, reason);
            }
        }
    }

    /// <summary>The endpoint's name for counting: one of the few served, or "other".</summary>
    public string EndpointName(PathString path)
    {
        string? value = path.Value;
        // The comparison is exact, case included: with base path "/api/", "/api/metrics" leaves
        // "metrics" and matches, while "/api/metrics/" leaves "metrics/" and becomes "other".
        if (value == null || !value.StartsWith(basePath, StringComparison.Ordinal)) return "other";
        var rest = value.AsSpan(basePath.Length);
        foreach (string name in s_endpoints)
            if (rest.SequenceEqual(name)) return name;
        return "other";
    }

    /// <summary>Passes the answer on, keeping the start of a refusal's body to read its status.</summary>
    private sealed class AnswerCapture(Stream inner, HttpResponse response) : Stream
    {
        private const int Keep = 1024;
        /// <summary>
        /// Stays null until a refusal writes its first bytes, so successful answers cost no buffer.
        /// </summary>
        private byte[]? _kept;
        private int _length;

        public (string Status, string Reason) Read()
        {
            if (_kept == null || _length == 0) return ("none", "");
            try
            {
                // The kept bytes may stop mid-token. As a non-final block, the reader then returns
                // false instead of throwing, so a status read before a reason that runs past 1024
                // bytes still counts, with an empty reason.
                var reader = new Utf8JsonReader(_kept.AsSpan(0, _length), isFinalBlock: false, state: default);
                string? status = null, reason = null;
                while (reader.Read())
                {
                    // Depth 1 means the root object's own properties; a "status" inside a nested
                    // object is passed over.
                    if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1) continue;
                    bool isStatus = reader.ValueTextEquals("status"u8), isReason = reader.ValueTextEquals("reason"u8);
                    if (!reader.Read()) break;
                    if (reader.TokenType != JsonTokenType.String) continue;
                    if (isStatus) status = reader.GetString();
                    else if (isReason) reason = reader.GetString();
                }
                return (KnownStatus(status), reason ?? "");
            }
            catch (JsonException) { return ("none", ""); }
        }

        // A status the server itself answers with, or "other": the label set stays fixed.
        private static string KnownStatus(string? status) => status switch
        {
            null => "none",
            Status.BadRequest or Status.MethodNotAllowed or Status.UnsupportedMediaType or Status.PayloadTooLarge
                or Status.TooManyRequests or Status.InvalidUsername or Status.BadHash or Status.UnknownUser
                or Status.InvalidDistance or Status.InvalidPage or Status.ServerError or Status.ServiceUnavailable
                or Status.NotFound => status,
            _ => "other",
        };

        private void Note(ReadOnlySpan<byte> bytes)
        {
            // The code is checked at each write, so it must be set before the body is written for
            // the refusal to be kept.
            if (response.StatusCode < 400 || _length >= Keep) return;
            _kept ??= new byte[Keep];
            // With 1000 bytes kept, a write of 100 adds only 24; later writes are then skipped.
            int n = Math.Min(bytes.Length, Keep - _length);
            bytes[..n].CopyTo(_kept.AsSpan(_length));
            _length += n;
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            Note(buffer.AsSpan(offset, count));
            inner.Write(buffer, offset, count);
        }

        /// <summary>
        /// Goes straight to the inner stream: the base class would copy the span into an array and
        /// call the overload above.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Note(buffer);
            inner.Write(buffer);
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            Note(buffer.AsSpan(offset, count));
            return inner.WriteAsync(buffer, offset, count, cancellationToken);
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // Copied before the write starts, since the caller may reuse its buffer once the write
            // completes.
            Note(buffer.Span);
            return inner.WriteAsync(buffer, cancellationToken);
        }

        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
