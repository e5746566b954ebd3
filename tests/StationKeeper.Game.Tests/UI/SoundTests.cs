/*
 * Checks what the sound system sends to the audio output as buttons are clicked and sounds are
 * switched off. The first test registers RecordingOutput, which keeps the number of loaded
 * effects, the indices played in order and the latest music state. The second registers no output
 * and reads the sound system's own counters instead.
 */
using StationKeeper.Engine.Audio;
using StationKeeper.Game.Config;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.UI;

public sealed class SoundTests
{
    [Fact]
    public void Clicks_are_heard_unless_sounds_are_off_and_the_music_follows_its_toggle()
    {
        var output = new RecordingOutput();
        // The output has to be registered before the container is finished, because the effects
        // are loaded into it during startup.
        using var game = new GameHarness(skipTutorial: true, beforeFinish: c => c.World!.SetService<IAudioOutput>(output));
        var windows = game.StartOnHud();
        var sounds = game.Resolve<SoundSystem>();
        Assert.Equal(sounds.Effects.Count, output.Loaded);
        Assert.True(output.Music);

        game.Click(windows.GetWindow<GameWindow>()!.SettingsButton!);
        game.SettleWindows();
        var settings = windows.GetWindow<GameSettingsWindow>()!;
        // The output receives an index into the loaded effects and not a name, so CLICK is turned
        // into its position: as the third effect it would be 2.
        var click = sounds.Effects.ToList().FindIndex(e => e.Name == SoundSystem.CLICK);
        Assert.Equal([click], output.Played);

        game.Click(settings.MusicButton!);
        Assert.False(output.Music);
        Assert.False(sounds.MusicPlaying);
        game.Click(settings.SoundButton!);
        // Counted after the click that mutes, so it does not matter whether that click itself was
        // heard. The click on close must add nothing.
        var heard = output.Played.Count;
        game.Click(settings.CloseButton!);
        Assert.Equal(heard, output.Played.Count);
        Assert.True(game.Resolve<GameSettings>().IsMuteSound);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_game_without_an_audio_device_counts_its_sounds_and_plays_them_nowhere()
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        var sounds = game.Resolve<SoundSystem>();
        game.Click(windows.GetWindow<GameWindow>()!.SettingsButton!);
        Assert.Equal(1, sounds.PlayedCount(SoundSystem.CLICK));
        // The music state is kept by the sound system itself, so it is true even with no output to
        // play it.
        Assert.True(sounds.MusicPlaying);
        game.AssertNoErrors();
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public int Loaded;
        public bool Music;
        public readonly List<int> Played = new();

        public void Load(IReadOnlyList<ToneShape> effects, MusicShape? music) => Loaded = effects.Count;
        public void PlayEffect(int index) => Played.Add(index);
        public void SetMusic(bool playing) => Music = playing;
    }
}
