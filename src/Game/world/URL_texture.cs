using System.Collections;
using Engine;
using Engine.Net;

namespace Terrarium;

/// <summary>
/// Shows a picture from the web on its object: once per start, when the network is reachable, one
/// GET of <see cref="url"/>, decoded off the main thread into the main texture of the object's own
/// renderer (nothing else shares it, nothing is kept for the next start). An empty address logs
/// "No url"; a download that fails (an error status, the time limit, bytes that are not a PNG or
/// JPEG picture, more than 16 MiB, more than 4096 × 4096 pixels by its header) leaves the picture
/// the object had, with one log line.
/// </summary>
public sealed class URL_texture : Component
{
    public const long MaxBytes = 16L * 1024 * 1024;
    public const string NoUrlLine = "No url";

    /// <summary>The picture's address; the scene gives it the config's <c>picture_url</c>.</summary>
    public string url = "";

    protected override void Start() => StartRoutine(nameof(Download), Download());

    IEnumerator Download()
    {
        var http = World.Http();
        if (http.Reachability == NetworkReachability.NotReachable) yield break;
        if (string.IsNullOrEmpty(url))
        {
            Log.Info(NoUrlLine);
            yield return null;
            yield break;
        }
        var request = http.GetPicture(url, MaxBytes);
        try
        {
            yield return request;
            if (!request.IsSuccess || request.Picture is not { } picture)
            {
                Log.Warning($"The picture from {url} was not shown: {request.Error}");
                yield break;
            }
            if (GetComponent<MeshRenderer>() is not { } renderer)
            {
                Log.Warning($"{nameof(URL_texture)} on '{Name}' has no renderer to show the picture on.");
                yield break;
            }
            renderer.Texture = picture;
        }
        finally
        {
            request.Dispose();
        }
    }
}
