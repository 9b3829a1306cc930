using System.Numerics;

namespace Engine;

public enum Ease { Linear, InOut, Out, In }

/// <summary>
/// Drives an object's look from named parameters, standing in for authored animation. Game code
/// sets bool, int, float and trigger parameters by name; the object's template adds rules that
/// turn them into looks or small tweens (scale, position, rotation, a group's alpha). Rules are
/// looked at after the frame's other steps (late step), so a parameter set anywhere in a frame shows
/// in that frame. A rule's enter runs when its condition becomes true, its exit when it turns false;
/// every condition starts false. A trigger stays set until a trigger rule consumes it or it is reset.
/// </summary>
public sealed class Animator : Component
{
    sealed class Rule
    {
        public required Func<Animator, bool> Condition;
        public required Action<Animator> Enter;
        public Action<Animator>? Exit;
        public string? Trigger;
        public bool Active;
        // Its condition reads this animator's parameters alone, so it cannot turn while they stand.
        public bool OnParameters;
    }

    readonly Dictionary<string, bool> bools = new();
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly HashSet<string> triggers = new();
    readonly List<Rule> rules = new();
    readonly Dictionary<(string Channel, object? Target), Tween> tweens = new();
    Action<Animator>? controller;
    // Rules whose condition may read anything: while there is one, every late step looks.
    int openRules;
    // Something that may change a look came since the late step began: a parameter, a rule, a tween or a controller.
    bool stirred;

    /// <summary>Time scale of the tweens.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised at every change of a parameter's value, with its name.</summary>
    public event Action<Animator, string>? ParameterChanged;

    /// <summary>A hook run at each late step after the rules, for looks that follow parameters continuously.</summary>
    public Action<Animator>? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Stir();
        }
    }

    /// <summary>
    /// Keeps the late step coming. Without a controller, a tween or a rule that reads more than the
    /// parameters, a late step after which nothing was stirred finds the same answers as the last:
    /// the animator sleeps until something is.
    /// </summary>
    void Stir()
    {
        stirred = true;
        if (StepsAsleep) WakeSteps();
    }

    // ---- parameters ----

    public void SetBool(string name, bool value)
    {
        if (bools.TryGetValue(name, out var old) && old == value) return;
        bools[name] = value;
        Stir();
        ParameterChanged?.Invoke(this, name);
    }

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetInteger(string name, int value)
    {
        if (ints.TryGetValue(name, out var old) && old == value) return;
        ints[name] = value;
        Stir();
        ParameterChanged?.Invoke(this, name);
    }

    public int GetInteger(string name) => ints.GetValueOrDefault(name);

    public void SetFloat(string name, float value)
    {
        if (floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        floats[name] = value;
        Stir();
        ParameterChanged?.Invoke(this, name);
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetTrigger(string name)
    {
        if (!triggers.Add(name)) return;
        Stir();
        ParameterChanged?.Invoke(this, name);
    }

    public void ResetTrigger(string name)
    {
        if (triggers.Remove(name)) Stir();
    }

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Whether a parameter of any kind has been set under this name.</summary>
    public bool HasParameter(string name) => bools.ContainsKey(name) || ints.ContainsKey(name) || floats.ContainsKey(name) || triggers.Contains(name);

    // ---- rules ----

    public Animator When(Func<Animator, bool> condition, Action<Animator> enter, Action<Animator>? exit = null) =>
        Add(new Rule { Condition = condition, Enter = enter, Exit = exit });

    Animator Add(Rule rule)
    {
        rules.Add(rule);
        if (!rule.OnParameters) openRules++;
        Stir();
        return this;
    }

    /// <summary>Runs <paramref name="onTrue"/> when the bool turns true and <paramref name="onFalse"/> when it turns false again.</summary>
    public Animator WhenBool(string name, Action<Animator> onTrue, Action<Animator>? onFalse = null) =>
        Add(new Rule { Condition = a => a.GetBool(name), Enter = onTrue, Exit = onFalse, OnParameters = true });

    public Animator WhenInt(string name, int value, Action<Animator> enter, Action<Animator>? exit = null) =>
        Add(new Rule { Condition = a => a.GetInteger(name) == value, Enter = enter, Exit = exit, OnParameters = true });

    /// <summary>Runs once per setting of the trigger, consuming it.</summary>
    public Animator OnTrigger(string name, Action<Animator> action) =>
        Add(new Rule { Condition = a => a.IsTriggerSet(name), Enter = action, Trigger = name, OnParameters = true });

    /// <summary>Looks at the rules now (the late step does it every frame).</summary>
    public void Evaluate()
    {
        // Rules are only ever added: walking the ones there at the start is walking a copy of them.
        for (int i = 0, count = rules.Count; i < count; i++)
        {
            var rule = rules[i];
            bool now;
            try { now = rule.Condition(this); }
            catch (Exception e) { Log.Error($"Exception in an animator rule of '{Name}': {e}"); continue; }
            if (rule.Trigger is not null)
            {
                if (!now) continue;
                // Consumed here, so its rule reads false from now on: that stirs nothing.
                triggers.Remove(rule.Trigger);
                Run(rule.Enter);
                continue;
            }
            if (now == rule.Active) continue;
            rule.Active = now;
            if (now) Run(rule.Enter);
            else if (rule.Exit is not null) Run(rule.Exit);
        }
        if (controller is not null) Run(controller);
    }

    void Run(Action<Animator> action)
    {
        try { action(this); }
        catch (Exception e) { Log.Error($"Exception in an animator rule of '{Name}': {e}"); }
    }

    protected internal override void LateUpdate()
    {
        stirred = false;
        Evaluate();
        AdvanceTweens(Time.DeltaTime * Speed);
        if (!stirred && openRules == 0 && controller is null && tweens.Count == 0) SleepSteps();
    }

    // ---- tweens ----

    /// <summary>A value change spread over time; a new tween on the same channel replaces the old one.</summary>
    public sealed class Tween
    {
        internal Action<float> Apply = _ => { };
        internal float Duration;
        internal float Elapsed;
        internal Ease Ease;
        internal Action? Done;

        public bool Finished => Elapsed >= Duration;
        public float Progress => Duration <= 0 ? 1 : Math.Clamp(Elapsed / Duration, 0, 1);
    }

    public bool IsTweening => tweens.Count > 0;

    /// <summary>Calls <paramref name="apply"/> with the eased progress 0 to 1 each frame for the given time.</summary>
    public Tween TweenValue(string channel, float seconds, Action<float> apply, Ease ease = Ease.InOut, Action? done = null) =>
        Start((channel, null), seconds, apply, ease, done);

    Tween Start((string, object?) key, float seconds, Action<float> apply, Ease ease, Action? done = null)
    {
        var tween = new Tween { Apply = apply, Duration = MathF.Max(0, seconds), Ease = ease, Done = done };
        tweens[key] = tween;
        Stir();
        if (tween.Duration <= 0) Finish(key, tween);
        return tween;
    }

    public Tween TweenLocalPosition(Vector3 to, float seconds, Ease ease = Ease.InOut, Transform? target = null)
    {
        var t = target ?? Transform;
        var from = t.LocalPosition;
        return Start(("position", t), seconds, k => t.LocalPosition = Vector3.Lerp(from, to, k), ease);
    }

    public Tween TweenLocalScale(Vector3 to, float seconds, Ease ease = Ease.InOut, Transform? target = null)
    {
        var t = target ?? Transform;
        var from = t.LocalScale;
        return Start(("scale", t), seconds, k => t.LocalScale = Vector3.Lerp(from, to, k), ease);
    }

    public Tween TweenLocalRotation(Vector3 toEulerDegrees, float seconds, Ease ease = Ease.InOut, Transform? target = null)
    {
        var t = target ?? Transform;
        var from = t.LocalRotation;
        var to = MathEx.Euler(toEulerDegrees);
        return Start(("rotation", t), seconds, k => t.LocalRotation = Quaternion.Slerp(from, to, k), ease);
    }

    /// <summary>Moves a UI rect's anchored position.</summary>
    public Tween TweenAnchoredPosition(Vector2 to, float seconds, Ease ease = Ease.InOut, RectTransform? target = null)
    {
        var rt = target ?? this.Rect();
        var from = rt.AnchoredPosition;
        return Start(("anchored", rt), seconds, k => rt.AnchoredPosition = Vector2.Lerp(from, to, k), ease);
    }

    /// <summary>Fades a canvas group (the object's own when none is given).</summary>
    public Tween TweenAlpha(float to, float seconds, Ease ease = Ease.InOut, CanvasGroup? group = null)
    {
        var g = group ?? GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        float from = g.Alpha;
        return Start(("alpha", g), seconds, k => g.Alpha = from + (to - from) * k, ease);
    }

    void AdvanceTweens(float dt)
    {
        if (tweens.Count == 0) return;
        foreach (var (channel, tween) in tweens.ToArray())
        {
            tween.Elapsed += dt;
            if (tween.Finished) Finish(channel, tween);
            else Apply(tween, tween.Progress);
        }
    }

    void Finish((string, object?) channel, Tween tween)
    {
        tween.Elapsed = tween.Duration;
        Apply(tween, 1f);
        if (tweens.TryGetValue(channel, out var current) && current == tween) tweens.Remove(channel);
        if (tween.Done is not null)
        {
            try { tween.Done(); }
            catch (Exception e) { Log.Error($"Exception after a tween of '{Name}': {e}"); }
        }
    }

    void Apply(Tween tween, float progress)
    {
        float k = tween.Ease switch
        {
            Ease.Linear => progress,
            Ease.In => progress * progress,
            Ease.Out => 1 - (1 - progress) * (1 - progress),
            _ => progress * progress * (3 - 2 * progress),
        };
        try { tween.Apply(k); }
        catch (Exception e) { Log.Error($"Exception in a tween of '{Name}': {e}"); }
    }
}
