using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's kept frame drawn afresh a slice a frame, when the light changes or its members change.</summary>
public sealed partial class SceneRenderer
{
    // A light that turned, or items that settled, bring a new kept frame and shadow map drawn a
    // slice a frame into these, while the old ones stay on show; then they are swapped in. For the
    // light (the sun turning, back to back at the wand's speed) the meshes go in more slices and
    // the glass over a copy of the new picture in a frame of its own after them: no frame pays for
    // more than about a sixth of the kept frame's meshes, or for its glass.
    const int ShadowSlices = 3, PictureSlices = 4, LightPictureSlices = 6;
    int pictureSlices = PictureSlices;
    bool glassApart;
    int GlassStep => ShadowSlices + pictureSlices - (glassApart ? 0 : 1);
    readonly List<Pending> refreshItems = new(2048);
    Caster[] refreshCasters = new Caster[1024];
    int refreshCasterCount, refreshStep = -1;
    ViewKey refreshKey;
    // The clock the refresh under way poses what turns slowly at, in every slice.
    float refreshClock;
    Lighting refreshLighting;
    ShadowSquare refreshSquare;
    RenderTexture2D pendingStill, pendingGlazed;

    /// <summary>Whether a kept frame is being drawn afresh.</summary>
    public bool Refreshing => refreshStep >= 0;

    /// <summary>
    /// Kept frames begun afresh so far, by what brought each: the light (or the scene's look)
    /// changed, members of the kept frame changed or went, or only settled items were waiting to join.
    /// </summary>
    public long RefreshesForLight { get; private set; }
    public long RefreshesForChanges { get; private set; }
    public long RefreshesForJoins { get; private set; }

    /// <summary>
    /// Over a kept frame that still holds: starts drawing a new one when the light has changed or
    /// settled items have waited long enough, and draws the next slice of one under way.
    /// </summary>
    void AdvanceRefresh(in ViewKey key, in Camera3D view, Color background, RenderSettings settings, Vector3 sunForward, Vector3 sunColour, bool shadows, int mapSize, float shadowDistance, int width, int height)
    {
        if (refreshStep < 0)
        {
            bool lightMoved = !key.SameLight(storedKey);
            // Settled items joining, and members that moved or went (drawn over the frame
            // meanwhile), take their turn: a restore's stream of items coming and going stores the
            // frame a few times a second, not once each. A single change after a quiet spell comes in at once.
            bool due = (waiting > 0 || spoilt) && frameNumber - lastStoreFrame >= StoreIntervalFrames;
            bool turned = keptTurning && MathF.Abs(clock - storedClock) >= KeptTurnSeconds;
            // (In its turn, as joins: the stars' colour follows the frame time, and may waver a step.)
            bool recoloured = recolouredFrame > shownFrame && frameNumber - lastStoreFrame >= StoreIntervalFrames;
            if (!lightMoved && !due && !turned && !recoloured) return;
            if (!Fit(ref pendingStill, width, height) || !Fit(ref pendingGlazed, width, height) || !Fit(ref pendingFirst, width, height)) return;
            if (lightMoved) RefreshesForLight++;
            else if (spoilt || turned || recoloured) RefreshesForChanges++;
            else RefreshesForJoins++;
            pictureSlices = lightMoved ? LightPictureSlices : PictureSlices;
            glassApart = lightMoved;
            refreshKey = key;
            refreshClock = clock;
            refreshLook = LookOf(settings);
            refreshItems.Clear();
            pendingCount = 0;
            pendingShownFrame = frameNumber;
            foreach (var item in items)
            {
                if (!item.Still || EachFrame(item)) continue;
                refreshItems.Add(item);
                if (item.State is { } state)
                {
                    state.PendingShown = item.Color;
                    if (state.Pending) continue;
                    state.Pending = true;
                    pendingCount++;
                }
            }
            // Only slow turners of glass moved (the stars), under the same light, and nothing else changed:
            // what is opaque in the kept frame stands, and only its glass is drawn afresh over it.
            glassOnly = !lightMoved && !due && !spoilt && waiting == 0 && !keptTurningSolid;
            if (glassOnly)
            {
                keepMap = true;
                refreshLighting = storedLighting;
                refreshLook = LookOf(storedLook);
                refreshStep = GlassStep;
                spoilt = pendingSpoilt = false;
            }
            else
            {
            // The first shadowed light over a frame kept without one (stored at night) makes the map.
            shadows = shadows && (shadowMapReady || EnsureShadowMap(mapSize)) && EnsurePendingShadowMap();
            refreshSquare = SquareFor(sunForward, shadowDistance, lightMoved || !shadowValid ? null : shadowToward);
            refreshCasterCount = shadows ? CollectCasters(refreshItems, refreshSquare, ref refreshCasters) : 0;
            // The map on show stands when the sun and what casts into it are as they were (a member
            // recoloured, a glow or a cloud joining): only the picture is drawn afresh.
            keepMap = shadows && !lightMoved && SameCasters();
            refreshLighting = keepMap
                ? storedLighting with { Direction = sunForward, Colour = sunColour }
                : new Lighting(sunForward, sunColour, shadows, pendingShadowMap, default, refreshSquare.Half);
            refreshStep = shadows && !keepMap ? 0 : ShadowSlices;
            spoilt = pendingSpoilt = false;
            }
        }
        if (refreshStep < ShadowSlices)
        {
            var (from, to) = Slice(refreshCasterCount, refreshStep, ShadowSlices);
            var lvp = RenderCasters(pendingShadowMap, refreshSquare, refreshCasters, from, to, clear: refreshStep == 0);
            refreshLighting = refreshLighting with { LightViewProjection = lvp };
        }
        if (refreshStep >= ShadowSlices && refreshStep < ShadowSlices + pictureSlices && !glassOnly)
        {
            int slice = refreshStep - ShadowSlices;
            var (from, to) = Slice(refreshItems.Count, slice, pictureSlices);
            if (slice == 0) ClearToSky(pendingStill, background, refreshLook, width, height);
            else BeginTextureMode(pendingStill);
            float now = clock;
            clock = refreshClock;
            try
            {
                Begin3D(view, refreshLook, refreshLighting);
                try { DrawOpaque(refreshItems, Layer.Still, from, to); }
                finally { End3D(); }
            }
            finally
            {
                clock = now;
                transparent.Clear();
                EndTextureMode();
            }
        }
        if (refreshStep == GlassStep)
        {
            // The glass of the whole kept set, over a copy: as a store in one frame does it.
            float now = clock;
            clock = refreshClock;
            try
            {
                transparent.Clear();
                foreach (var item in refreshItems)
                    if (item.Transparent && !EachFrame(item) && item.Color.A > 0f && InView(item, out float depth, out float radius) && depth - radius <= drawDistance)
                        transparent.Add(item with { Mesh = Detail(item.Mesh, ScreenRadius(item.Moves ? item.Mesh.Radius * MaxScale(item.Matrix) : radius, depth), flat: item.Unlit), Depth = depth, Big = Big(radius, depth) });
                Glaze(glassOnly ? stillTarget : pendingStill, pendingFirst, pendingGlazed, view, refreshLook, refreshLighting, width, height);
            }
            finally
            {
                clock = now;
                transparent.Clear();
                EndTextureMode();
            }
        }
        if (++refreshStep > GlassStep) FinishRefresh();
        if (Target is { } target) BeginTextureMode(target);
    }

    /// <summary>A copy of what the picture takes from the scene's settings.</summary>
    static RenderSettings LookOf(RenderSettings s) => new()
    {
        AmbientSky = s.AmbientSky, AmbientEquator = s.AmbientEquator, AmbientGround = s.AmbientGround, AmbientIntensity = s.AmbientIntensity,
        Fog = s.Fog, FogColor = s.FogColor, FogDensity = s.FogDensity, SkyTop = s.SkyTop, SkyHorizon = s.SkyHorizon,
    };

    // The refresh under way draws over the shadow map on show instead of a new one; or only the
    // glass, over the bare kept frame on show.
    bool keepMap, glassOnly;

    /// <summary>Whether the casters just collected for the refresh are those in the map on show, over the same square.</summary>
    bool SameCasters()
    {
        if (!shadowValid || !storedLighting.Shadows || refreshSquare.Toward != shadowToward || refreshSquare.Focus != shadowFocus
            || refreshSquare.Half != shadowHalf || refreshCasterCount != drawnCasterCount) return false;
        for (int i = 0; i < refreshCasterCount; i++)
            if (refreshCasters[i].Mesh != drawnCasters[i].Mesh || refreshCasters[i].Matrix != drawnCasters[i].Matrix) return false;
        return true;
    }

    static (int From, int To) Slice(int count, int slice, int slices) => (count * slice / slices, count * (slice + 1) / slices);

    /// <summary>The new kept frame and its shadow map go on show, and the meshes drawn into them become the members.</summary>
    void FinishRefresh()
    {
        // (A refresh that kept the map leaves it, its square and its casters as they are.)
        if (refreshLighting.Shadows && !keepMap)
        {
            (shadowMap, pendingShadowMap) = (pendingShadowMap, shadowMap);
            lightViewProjection = refreshLighting.LightViewProjection;
            shadowToward = refreshSquare.Toward;
            shadowFocus = refreshSquare.Focus;
            shadowHalf = refreshSquare.Half;
            shadowValid = true;
            (drawnCasters, refreshCasters) = (refreshCasters, drawnCasters);
            drawnCasterCount = refreshCasterCount;
            refreshLighting = refreshLighting with { Map = shadowMap };
        }
        else if (!refreshLighting.Shadows) shadowValid = false;
        if (!glassOnly) (stillTarget, pendingStill) = (pendingStill, stillTarget);
        (glazedTarget, pendingGlazed) = (pendingGlazed, glazedTarget);
        (firstGlazed, pendingFirst) = (pendingFirst, firstGlazed);
        storedKey = refreshKey;
        storedLighting = refreshLighting;
        storedClock = refreshClock;
        // What changed while this one was drawn is pictured stale in it: the next one follows in its turn.
        spoilt = pendingSpoilt;
        pendingSpoilt = false;
        (storedLook, refreshLook) = (refreshLook, storedLook);
        foreach (var state in motions.Values)
        {
            state.Kept = state.Pending;
            state.Pending = false;
            if (state.Kept) state.Shown = state.PendingShown;
            MayWait(state);
        }
        shownFrame = pendingShownFrame;
        overChanged = true;
        pendingCount = 0;
        refreshItems.Clear();
        refreshStep = -1;
        storeNumber++;
        lastStoreFrame = frameNumber;
    }

    void AbortRefresh()
    {
        if (refreshStep < 0 && pendingCount == 0) return;
        foreach (var state in motions.Values)
        {
            state.Pending = false;
            MayWait(state);
        }
        pendingCount = 0;
        refreshItems.Clear();
        refreshStep = -1;
    }
}
