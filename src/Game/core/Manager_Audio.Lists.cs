using Engine;
using Engine.Audio;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The sound lists every other component plays from. Clips are played as one-shots at volume 0.7
/// on the player's own audio source; the background tracks themselves are drawn from
/// <see cref="MusicTracks"/>, which renders them off the frame, so <see cref="music"/> fills in as
/// they become ready.
/// </summary>
public sealed partial class Manager_Audio
{
    /// <summary>The volume every one-shot of these lists is played at.</summary>
    public const float OneShotVolume = 0.7f;

    public readonly List<AudioClip> music = new();
    public readonly List<AudioClip> clip_ItemRemoved = new();
    public readonly List<AudioClip> clip_ItemAdded = new();
    /// <summary>0: the click of most buttons; 1: the camera-mode button.</summary>
    public readonly List<AudioClip> clip_BtnPress = new();
    public readonly List<AudioClip> clip_Shop = new();
    public readonly List<AudioClip> clip_BugSpray = new();
    public readonly List<AudioClip> clip_BugDecay = new();
    /// <summary>1, 2, 3: the reward chest's steps (3 also claims); 4: experience from watering.</summary>
    public readonly List<AudioClip> audioclip_Rewards = new();
    public readonly List<Template> sfx_ItemRemoved = new();
    public readonly List<Template> sfx_ItemAdded = new();
    public readonly List<Template> sfx_Water = new();
    public readonly List<Template> sfx_Fert = new();
    public readonly List<Template> sfx_Bugspray = new();
    public readonly List<Template> sfx_MagicalWand = new();

    /// <summary>
    /// The lists as the game ships them; the first scene calls this once. The sound effects go in
    /// as soon as they are made (at once when they already are); until then a one-shot is skipped.
    /// </summary>
    public void FillDefaultLists()
    {
        var effects = SoundBank.Warm();
        if (effects.IsCompleted) AddEffects(effects);
        else StartRoutine(AddEffectsWhenMade(effects));
        sfx_ItemRemoved.Add(EffectTemplates.ItemRemoved());
        sfx_ItemAdded.Add(EffectTemplates.ItemAdded());
        sfx_Water.Add(EffectTemplates.Water());
        sfx_Fert.Add(EffectTemplates.Fert());
        sfx_Bugspray.Add(EffectTemplates.Bugspray());
        sfx_MagicalWand.Add(EffectTemplates.MagicalWand());
        for (int i = 0; i < MusicTracks.Count; i++)
        {
            int index = i;
            // Tracks land in order as their renders finish, on the main thread.
            StartRoutine(AddTrackWhenRendered(index));
        }
    }

    System.Collections.IEnumerator AddEffectsWhenMade(Task<AudioClip[]> effects)
    {
        yield return new WaitUntil(() => effects.IsCompleted);
        AddEffects(effects);
    }

    void AddEffects(Task<AudioClip[]> effects)
    {
        if (!effects.IsCompletedSuccessfully)
        {
            Log.Error($"The sound effects could not be made: {effects.Exception?.GetBaseException().Message}");
            return;
        }
        clip_ItemRemoved.Add(SoundBank.ItemRemoved);
        clip_ItemAdded.Add(SoundBank.ItemAdded);
        clip_BtnPress.Add(SoundBank.Click);
        clip_BtnPress.Add(SoundBank.Shutter);
        clip_Shop.Add(SoundBank.Shop);
        clip_BugSpray.Add(SoundBank.BugSpray);
        clip_BugDecay.Add(SoundBank.BugDecay);
        audioclip_Rewards.AddRange(SoundBank.Rewards);
    }

    System.Collections.IEnumerator AddTrackWhenRendered(int index)
    {
        var render = MusicTracks.Get(index);
        yield return new WaitUntil(() => render.IsCompleted && music.Count == index);
        if (render.IsCompletedSuccessfully) music.Add(render.Result);
    }

    /// <summary>Plays element <paramref name="index"/> of a clip list once on <paramref name="source"/>; a missing one is skipped.</summary>
    public static void PlayOnce(AudioPlayer? source, List<AudioClip>? clips, int index)
    {
        if (!source.Alive() || clips is null || index < 0 || index >= clips.Count) return;
        source!.PlayOneShot(clips[index], OneShotVolume);
    }
}
