/*
 * Checks the life of one-shot and looping sounds: starting, limits per name and in total, ids,
 * volume and recycling. The constructor registers the clips and sets up the manager, so each test
 * can call PlaySound at once. Ended or stopped sounds are recycled during a Step, while a forced
 * start recycles the others immediately. A recycled handle has id -1 and no audio source, so tests
 * must read what they need from it beforehand.
 */
using Brambleway.Engine.Scene;

namespace Olvane.Tests.AudioKit;

public class AudioManagerSoundTests : AudioKitTest
{
    public AudioManagerSoundTests()
    {
        AddClip("hit");
        AddClip("coin");
        AddClip("click", seconds: 0.1f);
        Manager.Init();
    }

    /// <summary>
    /// The clip lasts 0.1 seconds: it is still counted after 5 steps and gone after 8. The scene
    /// object is fetched first because the handle loses its source on recycling, and the last call
    /// checks that stopping such a handle does not throw.
    /// </summary>
    [Fact]
    public void A_sound_plays_under_the_sound_player_named_as_its_clip_and_is_recycled_once_it_ends()
    {
        AudioInfo info = Manager.PlaySound("click", volume: 0.5f)!;

        Assert.Equal(1, info.id);
        SceneObject obj = info.audioSourceCom!.SceneObject;
        Assert.Equal(("click", "SoundPlayer", true), (obj.Name, obj.Parent!.Name, obj.ActiveSelf));
        Assert.Equal((true, 0.5f, false), (info.audioSourceCom.IsPlaying, info.audioSourceCom.Volume, info.audioSourceCom.Loop));
        Step(5);
        Assert.Equal(1, Manager.SoundCount("click"));
        Step(3);

        Assert.Equal((0, 0), (Manager.liveSoundCount, Manager.SoundCount("click")));
        Assert.Equal((-1, null), (info.id, info.audioSourceCom));
        Assert.False(obj.ActiveSelf);
        Manager.StopSound(info);
    }

    /// <summary>
    /// Spreading 999 sounds over 200 names gives at most 5 per name, below the limit of six, so
    /// only the total can cause a refusal. At 1000 even a forced sound is refused, and it stops
    /// nothing.
    /// </summary>
    [Fact]
    public void Up_to_1000_live_sounds_play_and_the_next_is_refused()
    {
        string[] names = Enumerable.Range(0, 200).Select(static i => $"s{i}").ToArray();
        foreach (string name in names)
            AddClip(name);
        for (int i = 0; i < 999; i++)
            Assert.NotNull(Manager.PlaySound(names[i % names.Length]));

        Assert.NotNull(Manager.PlaySound("hit"));
        Assert.Equal(1000, Manager.liveSoundCount);

        Assert.Null(Manager.PlaySound("coin"));
        Assert.Null(Manager.PlaySound("coin", isForce: true));
        Assert.Equal(1000, Manager.liveSoundCount);
    }

    [Fact]
    public void Six_live_sounds_of_one_name_play_a_seventh_is_refused_and_other_names_still_play()
    {
        for (int i = 0; i < 6; i++)
            Assert.NotNull(Manager.PlaySound("hit"));

        Assert.Null(Manager.PlaySound("hit"));
        Assert.NotNull(Manager.PlaySound("coin"));
        Assert.Equal((6, 1), (Manager.SoundCount("hit"), Manager.SoundCount("coin")));
    }

    /// <summary>
    /// No Step comes between the forced start and the checks, so the earlier sounds must be
    /// recycled within PlaySound itself. The count for "hit" drops from 6 to 0, which lets that
    /// name play again.
    /// </summary>
    [Fact]
    public void A_forced_sound_stops_every_live_sound_and_is_then_the_only_one_counted()
    {
        AudioInfo[] earlier = Enumerable.Range(0, 6).Select(_ => Manager.PlaySound("hit")!).ToArray();

        AudioInfo forced = Manager.PlaySound("coin", isForce: true)!;

        // Recycled handles go back to their pool, so the new sound may reuse one of them.
        Assert.All(earlier.Where(e => e != forced), static e => Assert.Equal(-1, e.id));
        Assert.Equal((0, 1, 1), (Manager.SoundCount("hit"), Manager.SoundCount("coin"), Manager.liveSoundCount));
        Assert.True(forced.audioSourceCom!.IsPlaying);
        Assert.NotNull(Manager.PlaySound("hit"));
    }

    /// <summary>
    /// Forcing each sound removes the one before it, so neither limit is reached. The value at
    /// index n is n + 1 up to 99999 at index 99998; the next is 0, then 1. The id is read at once,
    /// since recycling sets it to -1.
    /// </summary>
    [Fact]
    public void Sound_ids_run_from_1_to_99999_then_start_again_at_0()
    {
        var ids = new List<int>();
        for (int i = 0; i < 100001; i++)
            ids.Add(Manager.PlaySound("hit", isForce: true)!.id);

        Assert.Equal((1, 99999, 0, 1), (ids[0], ids[99998], ids[99999], ids[100000]));
    }

    [Fact]
    public void A_looping_sound_stays_until_stopped_then_the_next_pass_recycles_it()
    {
        AudioInfo loop = Manager.PlaySound("click", isLoop: true)!;
        Step(30);
        Assert.Equal((1, 1), (Manager.liveSoundCount, Manager.SoundCount("click")));

        // StopSound clears the loop flag but keeps the handle intact until the next step recycles
        // it.
        Manager.StopSound(loop);
        Assert.False(loop.audioSourceCom!.Loop);
        Step();

        Assert.Equal((0, 0, -1), (Manager.liveSoundCount, Manager.SoundCount("click"), loop.id));
        Manager.StopSound(null);
    }

    [Fact]
    public void The_sound_switch_sets_every_live_sound_and_a_sound_started_while_off_is_silent()
    {
        AudioInfo loud = Manager.PlaySound("hit", volume: 0.3f)!;
        Manager.soundSwitch = false;
        Assert.Equal(0f, loud.audioSourceCom!.Volume);

        AudioInfo started = Manager.PlaySound("coin", volume: 0.8f)!;
        Assert.Equal(0f, started.audioSourceCom!.Volume);
        Manager.soundSwitch = true;

        // Switching on sets full volume and does not bring back the 0.3 and 0.8 the sounds were
        // started with.
        Assert.Equal((1f, 1f), (loud.audioSourceCom.Volume, started.audioSourceCom.Volume));
        Assert.True(Manager.soundSwitch);
    }

    [Fact]
    public void A_sound_without_a_clip_is_refused_and_a_sound_bundle_stays_loaded()
    {
        Assert.Null(Manager.PlaySound("nothing"));
        Manager.PlaySound("click");
        Step(10);

        // Unlike music, a sound keeps its bundle reference after it has ended.
        Assert.Equal("loaded 1", State("click.assetpack"));
        Assert.Equal(0, Manager.liveSoundCount);
    }

    [Fact]
    public void A_sound_object_destroyed_by_someone_else_is_dropped_without_an_error()
    {
        AudioInfo info = Manager.PlaySound("hit")!;
        info.audioSourceCom!.SceneObject.Destroy();

        Step();

        Assert.Equal((0, 0, -1), (Manager.liveSoundCount, Manager.SoundCount("hit"), info.id));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Init_on_a_manager_made_anew_gets_a_fresh_sound_pool()
    {
        Manager.PlaySound("hit");
        Manager.SceneObject.Destroy();

        // Manager reads AudioManager.Instance on each use, so this call does not go through a
        // reference saved before the destroy.
        Manager.Init();
        AudioInfo? info = Manager.PlaySound("coin");
        Step();

        Assert.NotNull(info);
        Assert.True(info.audioSourceCom!.IsPlaying);
        Assert.Empty(Errors);
    }
}
