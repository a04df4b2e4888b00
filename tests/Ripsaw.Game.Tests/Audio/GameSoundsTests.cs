/*
 * Causes game events in a simulated world and checks which sounds reach a recording audio backend,
 * how loud they are and from which side. A test builds its world, swaps the backend in with
 * Record, causes the event, steps time and then reads the started names, the start commands or the
 * voices still playing. Eating is driven by hand: Overlap feeds the contacts, and the sizes set
 * beforehand decide who eats whom. The saw's loop would clutter the lists, so most name checks go
 * through StartedBesidesTheHum.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Ui;
using Ripsaw.Game.Tests.Contacts;
using Ripsaw.Game.Tests.Disks;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Audio;

public sealed class GameSoundsTests
{
    /// <summary>
    /// Call this before the event under test: the new backend starts with an empty record and knows
    /// nothing of what the former one was told.
    /// </summary>
    private static RecordingAudioBackend Record(Runtime runtime)
    {
        var backend = new RecordingAudioBackend();
        GameSounds.Of(runtime).Mixer.UseBackend(backend);
        return backend;
    }

    /// <summary>
    /// Order and repeats are kept, so a caller can also count how often a sound started.
    /// </summary>
    private static List<string> StartedBesidesTheHum(RecordingAudioBackend backend) =>
        backend.StartedNames().Where(n => n != nameof(SoundId.SawHum)).ToList();

    /// <summary>Feeds both disks the overlap with each other's saw body on every physics step while both can touch.</summary>
    private static void Overlap(PhysicsStepFeed feed, Disk a, Disk b) =>
        feed.EachStep = () =>
        {
            // Checked anew on every step, so the feed falls silent by itself as soon as either saw
            // body is switched off. Both directions are fed, which leaves it to the game to decide
            // which disk eats.
            if (DiskWorld.SawBody(a).Enabled && DiskWorld.SawBody(b).Enabled)
            {
                ContactFeed.Trigger(a, DiskWorld.SawBody(b));
                ContactFeed.Trigger(b, DiskWorld.SawBody(a));
            }
        };

    [Theory]
    [InlineData("stage up", nameof(SoundId.StageUp))]
    [InlineData("sparks at a wall", nameof(SoundId.WallSparks))]
    [InlineData("grass knocked over", nameof(SoundId.GrassCut))]
    [InlineData("tree cut", nameof(SoundId.WoodCut))]
    [InlineData("house cut", nameof(SoundId.HouseCrunch))]
    [InlineData("bench cut", nameof(SoundId.WoodCut))]
    [InlineData("house collapses", nameof(SoundId.HouseCollapse))]
    [InlineData("button clicked", nameof(SoundId.ButtonClick))]
    public void Each_event_asks_for_its_sound(string happening, string sound)
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero, player: true);
        // The disk gets a step before the recorder comes in, so that a sound of that first step
        // cannot pass for the event's.
        w.Step();
        var backend = Record(w.Runtime);
        switch (happening)
        {
            case "stage up":
                // A fresh disk that receives the whole points of the stage at index 1 in one go
                // reaches that stage.
                disk.AddSize(disk.GrowStages[1].Points);
                break;
            case "sparks at a wall":
                var wall = w.Wall(GameLayers.Border, new Vector3(0.8f, 0.6f, 0f));
                w.Feed.EachStep = () => ContactFeed.Solid(disk, DiskWorld.SolidCollider(disk), wall,
                    [new Vector3(0.5f, 0.6f, 0f)], new Vector3(-2f, 0f, 0f));
                break;
            case "grass knocked over":
                var tuft = new SceneObject("Tuft") { Layer = GameLayers.Grass };
                tuft.AddComponent<Ripsaw.Engine.Physics.BoxCollider>(c => c.IsTrigger = true);
                tuft.AddComponent<GrowItem>(g => g.ItemType = GrowItem.Type.Grass).TryActivate(disk);
                break;
            case "tree cut":
            case "house cut":
                // Trees and houses both carry a Tree component here. Only the layer differs
                // between the two cases, and it alone turns the expected sound from WoodCut into
                // HouseCrunch.
                var item = w.Item(happening == "tree cut" ? GameLayers.Trees : GameLayers.Houses, pieces: 2);
                w.Step();
                foreach (var body in item.GetComponent<Tree>()!.DemolitionBodies) body.Activate();
                break;
            case "bench cut":
                var bench = w.Item(GameLayers.SmallProps, pieces: 1);
                var seat = bench.Transform.GetChild(0).SceneObject;
                // The layer is SmallProps, not Trees, so the Wood component on the piece has to
                // bring about the wood sound. It must be there before the piece is activated.
                seat.AddComponent<Wood>();
                seat.GetComponent<DemolitionBody>()!.Activate();
                break;
            case "house collapses":
                var house = w.Item(GameLayers.Houses, pieces: 3);
                house.SceneObject.AddComponent<DemolitionConnectivity>();
                // The connectivity component was only just added, so it gets a step in the running
                // world before the collapse is started.
                w.Step();
                house.GetComponent<DemolitionConnectivity>()!.StartCollapse();
                break;
            case "button clicked":
                new SceneObject("Button").AddComponent<Button>().Click();
                break;
        }
        // Leaves time for sounds that start on a later step than the event itself.
        w.StepSeconds(0.1f);

        Assert.Contains(sound, StartedBesidesTheHum(backend));
        // An error that is only logged would not fail the test by itself, so the log is checked
        // too.
        Assert.Equal(0, w.Runtime.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_crunch_of_a_house_grows_with_how_much_breaks_at_once()
    {
        // Each call builds a world of its own, so no earlier crunch can influence the next. It
        // breaks all pieces between two steps and returns the volume of the start command that
        // follows.
        float CrunchVolume(int pieces)
        {
            using var w = new DiskWorld();
            w.SpawnDisk(Vector3.Zero, player: true);
            var house = w.Item(GameLayers.Houses, pieces: pieces);
            w.Step();
            var backend = Record(w.Runtime);
            foreach (var body in house.GetComponent<Tree>()!.DemolitionBodies) body.Activate();
            w.Step();
            var crunches = backend.Commands.Where(c => c.Kind == RecordingAudioBackend.Kind.Start &&
                                                       backend.ClipName(c.ClipId) == nameof(SoundId.HouseCrunch)).ToList();
            // Pieces broken before the same step share one sound: twelve of them must give one
            // louder crunch, not twelve starts.
            Assert.Single(crunches);
            return crunches[0].Mix.Volume;
        }

        var one = CrunchVolume(1);
        var four = CrunchVolume(4);
        var twelve = CrunchVolume(12);
        // Strict on both sides, so a volume that already reached its ceiling at four pieces would
        // fail against twelve.
        Assert.True(one < four && four < twelve, $"{one} {four} {twelve}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_eaten_hears_it_and_feels_a_long_rumble_when_vibration_is_on(bool vibration)
    {
        using var f = new DiskFixture(bots: new Vector3(3f, 0f, 0f));
        SaveManager.I.Vibro.Set(vibration);
        var bot = f.Bots[0];
        // Makes the bot the larger of the two, so the fed overlap ends with the player eaten.
        bot.Size = 3f;
        var backend = Record(f.Runtime);
        f.Test.Step(1);
        // The handle is kept from before the death, so the last check asks about this very hum and
        // not about a later one.
        var hum = f.Player.GetComponent<DiskSounds>()!.Hum;
        Assert.True(GameSounds.Of(f.Runtime).Mixer.IsPlaying(hum));
        var feed = new SceneObject("Feed").AddComponent<PhysicsStepFeed>();
        Overlap(feed, f.Player, bot);
        f.Test.StepSeconds(0.5f);

        Assert.False(f.Player.IsAlive);
        var started = StartedBesidesTheHum(backend);
        Assert.Contains(nameof(SoundId.Eaten), started);
        Assert.Contains(nameof(SoundId.Eat), started);
        // The bot made this kill, so its Eat is heard but the title for a kill by the player must
        // stay away.
        Assert.DoesNotContain(nameof(SoundId.KillTitle), started);
        // The vibration setting governs only the rumble; the sound checks above hold for both
        // rows.
        Assert.Equal(vibration ? 1 : 0, ((CountingHaptics)f.Runtime.Haptics).RumbleCount);
        Assert.False(GameSounds.Of(f.Runtime).Mixer.IsPlaying(hum), "the dead saw hums on");
    }

    [Fact]
    public void The_kill_title_sounds_a_second_of_real_time_after_the_players_kill_also_in_slow_motion()
    {
        using var f = new DiskFixture(bots: new Vector3(3f, 0f, 0f));
        f.Player.Size = 3f;
        f.Bots[0].Size = 2f;
        var backend = Record(f.Runtime);
        var feed = new SceneObject("Feed").AddComponent<PhysicsStepFeed>();
        Overlap(feed, f.Player, f.Bots[0]);
        Assert.True(f.Test.StepUntil(() => StartedBesidesTheHum(backend).Contains(nameof(SoundId.Eat)), 5));
        // Taken on the step at which Eat was first seen. The window of 0.98 to 1.05 s further down
        // leaves room for whole steps.
        var killedAt = f.Runtime.Time.RealNow;
        f.Test.StepSeconds(0.5f);
        // This is what makes the timing check telling: at a scale below 0.5, a second counted in
        // game time would last over two real seconds, far outside the window.
        Assert.True(f.Runtime.Time.Scale < 0.5f, "the kill camera slows the game down");
        Assert.DoesNotContain(nameof(SoundId.KillTitle), StartedBesidesTheHum(backend));

        f.Test.StepUntil(() => StartedBesidesTheHum(backend).Contains(nameof(SoundId.KillTitle)), 200);
        Assert.InRange(f.Runtime.Time.RealNow - killedAt, 0.98f, 1.05f);
        Assert.Equal(0, ((CountingHaptics)f.Runtime.Haptics).RumbleCount);
    }

    [Fact]
    public void The_players_hum_rises_with_speed_stops_with_death_and_follows_the_time_scale()
    {
        using var f = new DiskFixture();
        var backend = Record(f.Runtime);
        f.Test.Step(2);
        // Read before any input, as the base that the pitch and volume of the driving saw are
        // measured against.
        var idle = backend.PlayingClip(nameof(SoundId.SawHum))!.Value;
        Assert.Equal(0f, idle.Mix.Pan);

        f.Runtime.Input.SetAxis("Horizontal", 1f);
        f.Test.StepSeconds(1f);
        var running = backend.PlayingClip(nameof(SoundId.SawHum))!.Value;
        Assert.True(running.Mix.Pitch > idle.Mix.Pitch * 1.2f, $"{idle.Mix} → {running.Mix}");
        Assert.True(running.Mix.Volume > idle.Mix.Volume * 1.5f, $"{idle.Mix} → {running.Mix}");

        UiManager.I!.Open(WindowType.Settings);
        f.Test.Step(2);
        // The same voice has to be among the paused ones, so opening the settings holds the hum
        // instead of ending it and starting another later.
        Assert.Contains(running.Voice, backend.Paused);
        UiManager.I!.Open(WindowType.InGame);
        f.Test.Step(2);
        Assert.Empty(backend.Paused);

        f.Player.Death();
        f.Test.Step(1);
        Assert.Null(backend.PlayingClip(nameof(SoundId.SawHum)));
        f.Player.Resurrect();
        f.Test.Step(2);
        Assert.NotNull(backend.PlayingClip(nameof(SoundId.SawHum)));
    }

    [Fact]
    public void The_hum_is_higher_and_louder_when_faster_and_deeper_when_bigger()
    {
        // The first argument runs through 0, 3, 6 and 60 while the third stays 6. Pitch and volume
        // rise up to 6, and 60 gives exactly the mix of 6, so the speed is capped at the third
        // argument.
        var idle = DiskSounds.HumFor(0f, 1f, 6f);
        var half = DiskSounds.HumFor(3f, 1f, 6f);
        var top = DiskSounds.HumFor(6f, 1f, 6f);
        var beyond = DiskSounds.HumFor(60f, 1f, 6f);
        var big = DiskSounds.HumFor(6f, 6f, 6f);
        Assert.True(idle.Pitch < half.Pitch && half.Pitch < top.Pitch);
        Assert.True(idle.Volume < half.Volume && half.Volume < top.Volume);
        Assert.Equal(top, beyond);
        // Raising the second argument from 1 to 6 must cost over 30 percent of the pitch, yet the
        // volume may not drop and stays at 1 or below.
        Assert.True(big.Pitch < top.Pitch * 0.7f);
        Assert.InRange(top.Volume, 0.5f, 1f);
        Assert.InRange(big.Volume, top.Volume, 1f);
    }

    [Fact]
    public void The_sound_switch_mutes_and_unmutes_at_once_and_the_master_volume_scales_everything()
    {
        using var f = new DiskFixture();
        var backend = Record(f.Runtime);
        f.Test.Step(2);
        var hum = backend.PlayingClip(nameof(SoundId.SawHum))!.Value;

        SaveManager.I.MasterVolume.Set(50);
        f.Test.Step(1);
        // The setting is a percentage and scales the mix as a factor: 50 halves the volume read
        // before, which was taken at full master volume.
        Assert.Equal(hum.Mix.Volume * 0.5f, backend.Playing[hum.Voice].Mix.Volume, 3);

        SaveManager.I.Sound.Set(false);
        f.Test.Step(1);
        Assert.Empty(backend.Playing);
        // Reaching a stage would normally start a sound. While muted it must not, so the switch
        // holds back new sounds as well as silencing running ones.
        f.Player.AddSize(f.Player.GrowStages[1].Points);
        f.Test.Step(3);
        Assert.Empty(backend.Playing);

        SaveManager.I.Sound.Set(true);
        f.Test.Step(2);
        Assert.NotNull(backend.PlayingClip(nameof(SoundId.SawHum)));
    }

    [Fact]
    public void A_far_bot_is_heard_quieter_than_a_near_one_and_from_its_side()
    {
        using var f = new DiskFixture(bots: [new Vector3(4f, 0f, 0f), new Vector3(-25f, 0f, 0f)]);
        var backend = Record(f.Runtime);
        // The near bot grows first, and the recorded commands are later read in that order: the
        // first stage-up belongs to the bot at x = 4, the second to the one at x = -25.
        f.Bots[0].AddSize(f.Bots[0].GrowStages[1].Points);
        f.Bots[1].AddSize(f.Bots[1].GrowStages[1].Points);
        f.Test.Step(1);

        var stageUps = backend.Commands.Where(c => c.Kind == RecordingAudioBackend.Kind.Start &&
                                                   backend.ClipName(c.ClipId) == nameof(SoundId.StageUp)).ToList();
        Assert.Equal(2, stageUps.Count);
        var (near, far) = (stageUps[0].Mix, stageUps[1].Mix);
        Assert.True(far.Volume < near.Volume * 0.5f, $"near {near}, far {far}");
        // Positive pan goes with sources on the +x side of the player, negative pan with those on
        // the -x side.
        Assert.True(near.Pan > 0f && far.Pan < 0f, $"near {near}, far {far}");
    }

    /// <summary>
    /// A tick of 0 or more drives the timer of the in-game window; -1 stands for no tick and opens
    /// the scoreboard instead.
    /// </summary>
    [Theory]
    [InlineData(60, nameof(SoundId.Banner30Seconds))]
    [InlineData(85, nameof(SoundId.Banner5Seconds))]
    [InlineData(-1, nameof(SoundId.Scoreboard))]
    public void The_match_windows_sound_their_banners_and_the_scoreboard(int clockTicks, string sound)
    {
        using var f = new DiskFixture(bots: [new Vector3(5f, 0f, 5f), new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, -5f)]);
        var backend = Record(f.Runtime);
        var ui = UiManager.I!;
        if (clockTicks >= 0)
        {
            var hud = (InGameWindow)ui.Windows.First(w => w.WindowType == WindowType.InGame).BaseWindow;
            // The tick before must stay silent, for example 59 before 60, which pins the banner's
            // sound to its exact tick.
            hud.UpdateTimer(clockTicks - 1);
            f.Test.Step(1);
            Assert.DoesNotContain(sound, StartedBesidesTheHum(backend));
            hud.UpdateTimer(clockTicks);
        }
        else
        {
            ui.Open(WindowType.Scoreboard);
        }
        f.Test.Step(1);
        // Counts instead of just searching, so a sound started twice fails.
        Assert.Equal(1, StartedBesidesTheHum(backend).Count(n => n == sound));
        Assert.Equal(0, f.Runtime.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Only_the_nearest_other_saws_hum_and_the_hum_moves_to_whoever_comes_closer()
    {
        using var f = new DiskFixture(bots: [new Vector3(9f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 7f), new Vector3(0f, 0f, -5f)]);
        var backend = Record(f.Runtime);
        var mixer = GameSounds.Of(f.Runtime).Mixer;
        bool Hums(Disk d) => mixer.IsPlaying(d.GetComponent<DiskSounds>()!.Hum);
        f.Test.Step(3);

        Assert.True(Hums(f.Player));
        // The bots stand 9, 3, 7 and 5 units from the player, so the two nearest are those at
        // index 1 and 3.
        Assert.Equal(new[] { false, true, false, true }, f.Bots.Select(Hums));
        // The extra one is the player's own hum, which does not use up a place among the bots.
        Assert.Equal(1 + GameSounds.HummingBots, backend.Playing.Values.Count(c => backend.ClipName(c.ClipId) == nameof(SoundId.SawHum)));

        // Puts this bot about 1.4 units away. The distances are now 1.4, 3, 7 and 5, so the bot at
        // 5 has to give up its hum.
        f.Bots[0].Transform.Position = new Vector3(1f, 0f, 1f);
        f.Test.Step(3);
        Assert.Equal(new[] { true, true, false, false }, f.Bots.Select(Hums));
    }
}
