/*
 * Shows how a component can serve numbered names such as "Grow_3" without a method for each.
 * StartRoutine and InvokeRepeating take a name, the overrides turn it into a routine or an action,
 * and null means the name is unknown. Stopping, cancelling and asking go by that same name.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class NamedFamilyTests
{
    /// <summary>One body serves "Grow_1" .. "Grow_9" by name, as a family of ticks and routines does.</summary>
    sealed class Family : Component
    {
        public readonly int[] Ticks = new int[10];
        public readonly List<string> Done = new();

        protected internal override Action? NamedInvoke(string name) =>
            TryNumber(name, "Grow_", out int n) ? () => Ticks[n]++ : null;

        protected internal override IEnumerator? NamedRoutine(string name) =>
            TryNumber(name, "Load_", out int n) ? Load(n) : null;

        IEnumerator Load(int n)
        {
            yield return new WaitSeconds(1f);
            Done.Add($"Load_{n}");
        }

        static bool TryNumber(string name, string prefix, out int n)
        {
            n = 0;
            // Limits n to 1 to 9, which keeps Ticks[n] inside its ten slots; "Load_42" parses but
            // is turned down here.
            return name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(prefix.Length), out n) && n is >= 1 and <= 9;
        }
    }

    [Fact]
    public void Family_members_are_invoked_started_cancelled_and_stopped_by_their_names()
    {
        var host = new HeadlessHost(20);
        var family = host.World.Create("F").AddComponent<Family>();
        family.InvokeRepeating("Grow_3", 1f, 1f);
        // Brings its own action under a family name. Adding 10 tells it apart from the family's
        // +1, so 30 proves which one ran.
        family.InvokeRepeating("Grow_4", () => family.Ticks[4] += 10, 1f, 1f);
        family.StartRoutine("Load_5");
        family.StartRoutine("Load_6");
        family.StartRoutine("Load_42");      // not a member: one warning, nothing started
        family.Invoke("Grow_99", 0f);
        host.RunFor(0.5);
        family.StopRoutine("Load_6");
        // 0.5 + 2.55 = 3.05 s takes in the ticks at 1, 2 and 3 s.
        host.RunFor(2.55);

        Assert.Equal(3, family.Ticks[3]);
        Assert.Equal(30, family.Ticks[4]);
        Assert.True(family.IsInvoking("Grow_4"));
        family.CancelInvoke("Grow_4");
        Assert.False(family.IsInvoking("Grow_4"));
        Assert.True(family.IsInvoking("Grow_3"));
        Assert.Equal(["Load_5"], family.Done);
        // One warning for "Load_42" and one for "Grow_99".
        Assert.Equal(2, host.World.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}
