using System.Diagnostics;
using Engine;
using Game.Tests.BuildScene;
using System.Numerics;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Layout;

/// <summary>
/// The game killed for real, again and again, at random moments of placing, removing and leaving
/// stones, and every restart checked: each unit is standing or back in the stock. Long, so it runs
/// only when asked: <c>tests/kill-campaign.sh [kills]</c> (or TERRARIUM_KILL_CAMPAIGN=&lt;kills&gt;).
/// Each round starts a process that plays (<see cref="Player"/>), waits until it plays, kills the
/// whole process tree with SIGKILL after a random while, and reads the folder as a restart does.
/// </summary>
public sealed class KillCampaign
{
    const string CampaignVariable = "TERRARIUM_KILL_CAMPAIGN";
    const string PlayerVariable = "TERRARIUM_KILL_PLAYER";
    const int Units = 6;

    [SkippableFact]
    public void Every_kill_leaves_each_unit_standing_or_in_stock()
    {
        string asked = Environment.GetEnvironmentVariable(CampaignVariable) ?? "";
        Skip.If(asked.Length == 0, $"set {CampaignVariable} to the number of kills");
        int kills = int.Parse(asked, System.Globalization.CultureInfo.InvariantCulture);
        using var folder = new SaveFolder();
        var random = new Random(31);
        string ready = folder.Path + ".playing";
        var seen = new List<string>();
        int placedOrRemovedSeen = 0, journals = 0, torn = 0;

        for (int round = 1; round <= kills; round++)
        {
            File.Delete(ready);
            using var player = Process.Start(new ProcessStartInfo("dotnet",
                ["test", typeof(KillCampaign).Assembly.Location, "--no-build", "--filter", $"FullyQualifiedName~{nameof(KillCampaign)}.{nameof(Player)}"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                Environment = { [PlayerVariable] = folder.Path },
            })!;
            player.OutputDataReceived += (_, _) => { };
            player.ErrorDataReceived += (_, _) => { };
            player.BeginOutputReadLine();
            player.BeginErrorReadLine();
            var waited = Stopwatch.StartNew();
            while (!File.Exists(ready) && !player.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
            Assert.True(File.Exists(ready), $"round {round}: the player never started playing");
            Thread.Sleep(random.Next(50, 4000));
            bool alive = !player.HasExited;
            player.Kill(entireProcessTree: true);
            player.WaitForExit();
            Assert.True(alive, $"round {round}: the player stopped by itself");

            if (File.Exists(folder.Path + Engine.Saves.SaveFileService.JournalName)) journals++;
            if (Directory.GetFiles(folder.Path, "*.tmp").Length > 0) torn++;
            var errors = new List<string>();
            var files = KeptItemsTests.Read(folder.Path, errors);
            Assert.Empty(errors);
            Assert.True(files.Stock + files.Standing == Units && files.Built == files.Standing,
                $"round {round}: stock {files.Stock}, counter {files.Built}, standing {files.Standing} of {Units} units");
            seen.Add($"{files.Stock}/{files.Standing}");
            if (round > 1 && seen[^1] != seen[^2]) placedOrRemovedSeen++;
        }
        File.Delete(ready);
        // The figures for the note: how many kills found the terrarium changed since the kill before.
        Console.WriteLine($"{kills} kills, every unit accounted for; {placedOrRemovedSeen} found a change since the kill before, "
            + $"{journals} a journal to finish, {torn} a torn temporary file; stock/standing seen: {string.Join(" ", seen.Distinct())}");
    }

    /// <summary>
    /// The played game: slot 1 of a folder that holds six stones' worth of stock, then forever a
    /// random placement, removal (by the panel or by a pest) or a way home and back, with frames
    /// paced so a kill lands anywhere in their chains. Runs only inside the campaign.
    /// </summary>
    [SkippableFact]
    public void Player()
    {
        string path = Environment.GetEnvironmentVariable(PlayerVariable) ?? "";
        Skip.If(path.Length == 0, "played only by the kill campaign");
        bool first = !File.Exists(path + StatsFiles.Stats.FileName);
        var rig = new PlacementRig(SaveFolder.At(path));
        // As the player's run saves: the disk work on the save writer's thread.
        GameServices.Of(rig.World).WriteSavesBehind = true;
        if (first)
        {
            rig.Stats.item_stone[1] = Units;
            rig.Stats.Save_Stats_Default();
        }
        File.WriteAllText(path + ".playing", "");
        // Six spots a stone apart, one per unit, so a placement is never refused for touching another.
        var spots = Enumerable.Range(0, Units).Select(k => new Vector3(-1.5f + 1.2f * (k % 3), 0, -0.8f + 1.6f * (k / 3))).ToArray();
        var random = new Random(Environment.ProcessId);
        void Pace(double seconds)
        {
            for (double end = rig.Host.Time + seconds; rig.Host.Time < end;)
            {
                rig.Host.Step();
                Thread.Sleep(1);
            }
        }
        while (true)
        {
            var standing = rig.World.FindComponents<Manager_BuildSaveLoad>().Where(i => i.IsType(ItemKind.Stone, 1) && i.IsAlive).ToArray();
            switch (random.Next(4))
            {
                case 0 or 1 when rig.Stats.item_stone[1] > 0
                                 && spots.FirstOrDefault(s => standing.All(i => Vector3.Distance(i.Transform.Position with { Y = 0 }, s) > 0.5f)) is var free && free != default:
                    try
                    {
                        rig.Place(9, 1, free);
                    }
                    catch (Exception e) when (e is InvalidOperationException or Xunit.Sdk.XunitException)
                    {
                        // A spot the ghost may not stand on: the placement is dropped, as a player's Cancel does.
                        if (rig.Ghost is not null) rig.Placer.Btn_Confirm_Place_NO();
                    }
                    break;
                case 2 when standing.Length > 0:
                    var item = standing[random.Next(standing.Length)].GetComponent<Controller_Items>()!;
                    if (random.Next(2) == 0) item.Btn_DeleteItem(); else item.Btn_DeleteItem_Eaten();
                    break;
                case 3:
                    Pace(random.NextDouble() * 1.5);
                    rig.Host.Click("Btn_Home");
                    while (rig.World.ActiveScene != Scenes.MainMenu) Pace(0.05);
                    rig.Game.EnterSlot(1);
                    Pace(ShellGame.IntroSeconds);
                    break;
            }
            Pace(random.NextDouble() * 2.5);
        }
    }
}
