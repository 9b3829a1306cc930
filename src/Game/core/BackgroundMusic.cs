using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Config;
using Engine.Net;

namespace Terrarium;

/// <summary>One track of the gramophone's playlist: where it lives under the music endpoint, how to read it, how long it gets.</summary>
public readonly record struct MusicStreamTrack(string Path, AudioType Type, float Seconds);

/// <summary>
/// Background music, beside the central state on its run-long object. One audio source at a time
/// plays it, the current music source (<see cref="audioSource"/>): the central state's own by
/// default, the placed gramophone's once its panel switches to it. Ads and the way back to the hub
/// switch it back. The gramophone's playlist runs here too, so it survives scene loads with the
/// central state. Other code reaches these through <see cref="Manager_Stats"/>' music operations.
/// </summary>
public sealed class BackgroundMusic : Component
{
    /// <summary>The central state, which keeps the last draw in <see cref="Manager_Stats.randommusic"/>; set by its builder.</summary>
    public Manager_Stats? Stats;

    public const string GramophoneName = "Prop_7_Gramophone(Clone)";
    public const string MusicStreamRoutine = nameof(PlayMusicStream_ienum);

    /// <summary>Largest music download accepted; the longest WAV of the playlist is well under it.</summary>
    public const long MusicDownloadMaxBytes = 48L * 1024 * 1024;

    /// <summary>The playlist, in playing order. The last four have no extension; the type says how to read them.</summary>
    public static readonly MusicStreamTrack[] MusicStream =
    [
        new("/music/fairymelody.ogg", AudioType.OggVorbis, 121),
        new("/music/dreamsofanew.ogg", AudioType.OggVorbis, 123),
        new("/music/TheMeadow.ogg", AudioType.OggVorbis, 94),
        new("/music/forgottenwonders", AudioType.Wav, 88),
        new("/music/HarpStyle", AudioType.Wav, 101),
        new("/music/RiverLullaby", AudioType.OggVorbis, 137),
        new("/music/finalfrontier", AudioType.Wav, 137),
    ];

    /// <summary>The current music source: the own one or the gramophone's.</summary>
    public AudioPlayer? audioSource;

    /// <summary>The playlist's download in flight, released once its clip is taken or it fails.</summary>
    HttpRequest? musicRequest;

    /// <summary>Counts every change of what the music sources were told to play, so a late built-in track knows it was overtaken.</summary>
    int musicChanges;

    AudioPlayer? OwnMusicSource() => GetComponent<AudioPlayer>();

    /// <summary>Makes the central state's own source the current one; the central state's start calls it.</summary>
    public void TakeMusicSource() => audioSource = OwnMusicSource();

    /// <summary>
    /// The source music should go to now. A gramophone deleted while it was current (or left behind
    /// by a scene change) is dead; the music then goes back to the central state's own source.
    /// </summary>
    AudioPlayer? CurrentMusicSource()
    {
        if (audioSource.Alive()) return audioSource;
        if (audioSource is not null) Log.Info("The music source is gone; music goes back to the central state's own source.");
        audioSource = OwnMusicSource();
        return audioSource;
    }

    /// <summary>Draws a built-in track and plays it on the current music source.</summary>
    public void RandomizeMusic()
    {
        // 0..5: two draws per track, so each of the three has the same chance.
        int draw = Random.Range(0, 6);
        if (Stats is not null) Stats.randommusic = draw;
        int track = draw / 2;
        var source = CurrentMusicSource();
        if (source is null) return;
        musicChanges++;
        var clip = MusicTracks.TryGet(track);
        if (clip is not null)
        {
            source.Clip = clip;
            source.Play();
        }
        else
        {
            // Still being rendered (only just after start-up): play it the moment it is ready,
            // unless something else has been put on a music source by then.
            StartRoutine(PlayWhenRendered(source, track, musicChanges));
        }
    }

    IEnumerator PlayWhenRendered(AudioPlayer source, int track, int change)
    {
        var render = MusicTracks.Get(track);
        yield return new WaitUntil(() => render.IsCompleted);
        if (!render.IsCompletedSuccessfully)
        {
            Log.Error($"Built-in track {track + 1} could not be made: {render.Exception?.GetBaseException().Message}");
            yield break;
        }
        if (change != musicChanges || !source.Alive()) yield break;
        source.Clip = render.Result;
        source.Play();
    }

    /// <summary>Makes the own source current again and stops it; a running playlist goes on.</summary>
    public void StopMusic()
    {
        audioSource = OwnMusicSource();
        musicChanges++;
        audioSource?.Stop();
    }

    /// <summary>Ends the playlist.</summary>
    public void StopMusicStream()
    {
        StopRoutine(MusicStreamRoutine);
        ReleaseMusicRequest();
    }

    /// <summary>Ends the playlist and stops the current music source.</summary>
    public void StopMusic_Gramophone()
    {
        StopMusicStream();
        musicChanges++;
        CurrentMusicSource()?.Stop();
    }

    /// <summary>Makes the own source current again and plays whatever clip it holds.</summary>
    public void Enable_AudioSource_Default()
    {
        audioSource = OwnMusicSource();
        musicChanges++;
        audioSource?.Play();
    }

    /// <summary>Makes the placed gramophone's source the current music source; plays nothing.</summary>
    public void Enable_GramophoneAudio()
    {
        var gramophone = World.Find<AudioPlayer>(GramophoneName);
        if (gramophone is null) Log.Warning($"No \"{GramophoneName}\" with an audio source; the music stays where it is.");
        else audioSource = gramophone;
    }

    /// <summary>Starts the playlist afresh from track 1.</summary>
    public void PlayMusicStream()
    {
        StopMusicStream();
        StartRoutine(MusicStreamRoutine);
    }

    /// <summary>
    /// The playlist: each track is downloaded whole, put on the source that is current when it arrives,
    /// and given its fixed time before the next one replaces it; after the seventh it starts over.
    /// A failed download is logged and ends the playlist, the track already playing plays on.
    /// </summary>
    IEnumerator PlayMusicStream_ienum()
    {
        foreach (var track in MusicStream)
        {
            var url = GameConfig.Endpoint(GameServices.Of(World).MusicBaseUrl, track.Path);
            var request = World.Http().GetAudioClip(url, track.Type, MusicDownloadMaxBytes);
            musicRequest = request;
            yield return request;

            if (!request.IsSuccess || request.Clip is null)
            {
                Log.Error(request.Error ?? $"No audio in {url}");
                ReleaseMusicRequest();
                yield break;
            }
            var clip = request.Clip;
            ReleaseMusicRequest();
            var source = CurrentMusicSource();
            if (source is not null)
            {
                musicChanges++;
                source.Clip = clip;
                source.Play();
            }
            yield return new WaitSeconds(track.Seconds);
        }
        StopRoutine(MusicStreamRoutine);
        StartRoutine(MusicStreamRoutine);
    }

    void ReleaseMusicRequest()
    {
        musicRequest?.Dispose();
        musicRequest = null;
    }
}
