/*
 * Checks how the audio manager handles its one current music: which bundle reference it holds,
 * when it starts a clip and what it reports on a bad call. The tests drive the manager through its
 * public calls and compare the player, the current name and the state of a clip's bundle, where
 * the number is the count of references held. Init must come before PlayMusic, since without it
 * the call only reports an error.
 */
namespace Olvane.Tests.AudioKit;

public class AudioManagerMusicTests : AudioKitTest
{
    public AudioManagerMusicTests()
    {
        AddClip("town");
        AddClip("battle");
    }

    [Fact]
    public void Music_holds_one_reference_on_its_bundle_while_current_and_gives_it_back_when_replaced_or_stopped()
    {
        Manager.Init();
        Manager.PlayMusic("town");
        Assert.Equal((true, true, "loaded 1"), (Manager.musicPlayer!.IsPlaying, Manager.musicPlayer.Loop, State("town.assetpack")));

        Manager.PlayMusic("battle", isLoop: false);
        Assert.Equal(("pending 0", "loaded 1", "battle"), (State("town.assetpack"), State("battle.assetpack"), Manager.currentMusicName));
        Manager.StopMusic();

        Assert.Equal(("pending 0", ""), (State("battle.assetpack"), Manager.currentMusicName));
        Assert.False(Manager.musicPlayer.IsPlaying);
        // The clip stays on the player although its bundle reference is already given back, so
        // currentMusicName, not Clip, tells whether a music is current.
        Assert.NotNull(Manager.musicPlayer.Clip);
    }

    [Fact]
    public void The_current_music_is_not_started_again_even_while_paused_but_after_stopping_it_is()
    {
        Manager.Init();
        Manager.PlayMusic("town");
        Manager.PauseMusic();
        // A name equal to currentMusicName is ignored: the pause stays, and the count stays 1
        // rather than rising to 2.
        Manager.PlayMusic("town");
        Assert.False(Manager.musicPlayer!.IsPlaying);
        Assert.Equal("loaded 1", State("town.assetpack"));

        Manager.ResumeMusic();
        Assert.True(Manager.musicPlayer.IsPlaying);
        Manager.StopMusic();
        Manager.PlayMusic("town");

        Assert.Equal((true, "loaded 1"), (Manager.musicPlayer.IsPlaying, State("town.assetpack")));
    }

    [Fact]
    public void An_empty_music_name_does_nothing_and_while_a_music_plays_it_is_reported_and_the_music_goes_on()
    {
        // Even before Init an empty name leaves no error, while a real name there is reported.
        Manager.PlayMusic("");
        Manager.Init();
        Manager.PlayMusic("");
        Assert.Equal(("", null), (Manager.currentMusicName, Manager.musicPlayer!.Clip));
        Assert.Empty(Errors);

        Manager.PlayMusic("town");
        Manager.PlayMusic("");

        Assert.Equal(("town", true, "loaded 1"), (Manager.currentMusicName, Manager.musicPlayer.IsPlaying, State("town.assetpack")));
        Assert.Equal(["CAudioMgr Error : a music needs a name; town goes on"], Errors);
    }

    [Fact]
    public void The_music_switch_silences_the_music_at_once_and_restores_full_volume()
    {
        Manager.Init();
        Manager.musicSwitch = false;
        Manager.PlayMusic("town");
        Assert.Equal(0f, Manager.musicPlayer!.Volume);

        Manager.musicSwitch = true;

        Assert.Equal(1f, Manager.musicPlayer.Volume);
    }

    [Fact]
    public void Before_init_the_operations_report_it_and_the_switches_only_store_their_value()
    {
        Manager.musicSwitch = false;
        Manager.soundSwitch = false;

        Assert.Null(Manager.PlaySound("town"));
        Manager.PlayMusic("town");
        Manager.StopMusic();
        Manager.PauseMusic();
        Step();

        // Four calls and a Step leave three errors, so not each of them reports.
        Assert.Equal(["CAudioMgr Error : not init", "CAudioMgr Error : not init", "CAudioMgr Error : not init"], Errors);
        Assert.False(Manager.musicSwitch);
    }
}
