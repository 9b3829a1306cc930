using System.Text;
using Engine.Audio;

namespace Engine.Net;

public enum HttpErrorKind
{
    None,
    /// <summary>Not an absolute http or https address (an unconfigured endpoint lands here).</summary>
    InvalidUrl,
    /// <summary>No connection, name not found, connection dropped.</summary>
    Transport,
    Timeout,
    /// <summary>The server answered with a status outside 200-299; the body is still there.</summary>
    HttpStatus,
    TooLarge,
    /// <summary>The body arrived but is not what was asked for (an audio clip that does not decode).</summary>
    Decode,
    Aborted,
    /// <summary>A redirect to another host (refused before anything was sent there), or too many redirects.</summary>
    Redirect,
}

public enum HttpRequestKind { Text, Bytes, AudioClip, Picture }

/// <summary>
/// One GET in flight or finished. A routine yields it and resumes once <see cref="IsDone"/>; the result fields
/// are filled on the main thread by the service's pump, all at once, so nothing changes under the routine.
/// An error status still carries its body (a time script's error page is read like any other reply).
/// </summary>
public sealed class HttpRequest : IAwaitable, IDisposable
{
    internal HttpRequest(string url, HttpRequestKind kind, long maxBytes, AudioType audioType)
    {
        Url = url;
        Kind = kind;
        MaxBytes = maxBytes;
        AudioType = audioType;
    }

    public string Url { get; }
    public HttpRequestKind Kind { get; }
    public long MaxBytes { get; }
    public AudioType AudioType { get; }

    public bool IsDone { get; private set; }
    /// <summary>Null while running and on success; otherwise a short text for the log.</summary>
    public string? Error { get; private set; }
    public HttpErrorKind ErrorKind { get; private set; }
    public bool IsSuccess => IsDone && ErrorKind == HttpErrorKind.None;
    /// <summary>The HTTP status, 0 when no response came.</summary>
    public int Status { get; private set; }
    /// <summary>The body as received; empty before completion, without a response and after <see cref="Dispose"/>.</summary>
    public byte[] Bytes { get; private set; } = [];
    /// <summary>The body as text in its declared charset (UTF-8 otherwise); empty when there is none.</summary>
    public string Text => text ??= DecodeText();
    /// <summary>The decoded clip of an audio request that succeeded.</summary>
    public AudioClip? Clip { get; private set; }
    /// <summary>The decoded picture of a picture request that succeeded.</summary>
    public Sprite? Picture { get; private set; }

    string? text;
    string? charset;

    // Written by the worker, read by the pump after the queue hand-off.
    internal Outcome? Pending;
    internal CancellationTokenSource? Cancel;

    internal sealed record Outcome(int Status, byte[] Body, string? Charset, HttpErrorKind Kind, string? Error, AudioClip? Clip, Sprite? Picture = null);

    /// <summary>Main thread only: publishes the outcome.</summary>
    internal void Complete(Outcome outcome)
    {
        if (IsDone) return;
        Status = outcome.Status;
        Bytes = outcome.Body;
        charset = outcome.Charset;
        ErrorKind = outcome.Kind;
        Error = outcome.Error;
        Clip = outcome.Clip;
        Picture = outcome.Picture;
        text = null;
        IsDone = true;
        Cancel = null;
    }

    /// <summary>Stops a running request; it completes at once with an <see cref="HttpErrorKind.Aborted"/> error. Main thread only.</summary>
    public void Abort()
    {
        if (IsDone) return;
        try { Cancel?.Cancel(); } catch (ObjectDisposedException) { }
        Complete(new Outcome(0, [], null, HttpErrorKind.Aborted, "Request aborted", null));
    }

    /// <summary>Releases the request: aborts it if running and drops its body and clip.</summary>
    public void Dispose()
    {
        Abort();
        Bytes = [];
        text = "";
        Clip = null;
        Picture = null;
    }

    string DecodeText()
    {
        if (Bytes.Length == 0) return "";
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { }
        }
        var span = Bytes.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        return encoding.GetString(span);
    }

    public override string ToString() => IsDone ? $"GET {Url}: {(Error ?? Status.ToString())}" : $"GET {Url}: running";
}
