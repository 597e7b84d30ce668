/*
 * Checks how long the voices of a SoundSource live, using SilentSoundBackend as the witness. The
 * backend keeps two lists that the tests compare: Plays records the starts and keeps them, Voices
 * holds what is sounding now. Make gives a runtime, its backend and a source on a plain object;
 * tests about scenes or about playing on awake build their own. Voices end as the runtime is
 * stepped, so a test steps past a clip's length to see one finish.
 */
namespace RescueStation.Platform.Tests.Audio;

public class SoundSourceTests
{
    /// <summary>Clips are shared by name across the process, so each test names its own.</summary>
    private static SoundClip Clip(string name, float length)
    {
        var clip = SoundClip.Named("sound-source-test/" + name);
        clip.Length = length;
        return clip;
    }

    private static (GameRuntime rt, SilentSoundBackend sound, SceneObject obj, SoundSource src) Make(SoundClip? clip = null, bool loop = false)
    {
        var rt = new GameRuntime();
        // A runtime built without arguments must come with the silent backend; any other type
        // fails here and not later in the test.
        var sound = Assert.IsType<SilentSoundBackend>(rt.Device.Sound);
        var obj = rt.CreateObject("speaker");
        var src = obj.AddComponent<SoundSource>();
        src.Clip = clip;
        src.Loop = loop;
        return (rt, sound, obj, src);
    }

    [Fact]
    public void Play_on_a_sounding_source_stops_that_voice_and_starts_again_from_the_beginning()
    {
        var clip = Clip("siren", 2f);
        var (rt, sound, _, src) = Make(clip);
        src.Play();
        rt.Step(1.5);
        Assert.InRange(src.PlaybackTime, 1.4f, 1.6f);

        src.Play();

        // One voice but two recorded starts: the second Play ended the first voice and did not add
        // to it.
        Assert.Single(sound.Voices);
        Assert.Equal(2, sound.Plays.Count);
        Assert.InRange(src.PlaybackTime, 0f, 0.01f);
        // Timed from the second start: still sounding where the first voice would have ended.
        rt.Step(1.0);
        Assert.True(src.IsPlaying);
        // 2.1 s after the second start, past the clip's 2 s.
        rt.Step(1.1);
        Assert.False(src.IsPlaying);
        Assert.Empty(sound.Voices);
    }

    [Fact]
    public void Play_once_voices_overlap_and_neither_a_new_one_nor_stop_cuts_them()
    {
        var clip = Clip("door", 0.5f);
        // The source has no clip of its own, because PlayOneShot brings one along.
        var (rt, sound, _, src) = Make();
        src.PlayOneShot(clip);
        rt.StepFrames(1);
        src.PlayOneShot(clip);

        Assert.Equal(2, sound.Voices.Count);
        Assert.Equal(2, src.OneShotsPlaying);

        // Stop ends the voice begun by Play and leaves the play-once voices to run out.
        src.Stop();
        rt.StepFrames(1);
        Assert.Equal(2, src.OneShotsPlaying);

        rt.Step(0.6);
        Assert.Equal(0, src.OneShotsPlaying);
        Assert.Empty(sound.Voices);
    }

    [Fact]
    public void A_play_once_voice_beside_a_looping_voice_on_one_source_each_keeps_its_own_life()
    {
        var loop = Clip("water", 1f);
        var click = Clip("click", 0.2f);
        var (rt, sound, _, src) = Make(loop, loop: true);
        src.Play();
        src.PlayOneShot(click);
        src.Stop();

        Assert.False(src.IsPlaying);
        Assert.Equal(new[] { click.Name }, sound.SoundingClips);
        src.Play();
        // Names come in the order in which the voices started, so the restarted loop now stands
        // behind the click.
        Assert.Equal(new[] { click.Name, loop.Name }, sound.SoundingClips);
        rt.Step(0.3);
        Assert.Equal(new[] { loop.Name }, sound.SoundingClips);
    }

    [Fact]
    public void A_looping_source_sounds_past_its_length_until_stopped()
    {
        var (rt, sound, _, src) = Make(Clip("treadmill", 0.5f), loop: true);
        src.Play();
        // Six passes of the 0.5 s clip. PlaybackTime wraps with each pass and stays within the
        // length.
        rt.Step(3);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.PlaybackTime, 0f, 0.5f);

        src.Stop();

        Assert.False(src.IsPlaying);
        Assert.Empty(sound.Voices);
        // The record of the start is still there after its voice has gone.
        Assert.True(sound.Plays[0].Loop);
    }

    [Fact]
    public void A_clip_of_unknown_length_sounds_one_second()
    {
        // A length of 0 stands for unknown and is timed as one second, so the voice is there at
        // 0.9 s and gone at 1.1 s.
        var (rt, _, _, src) = Make(Clip("unknown-length", 0f));
        src.Play();
        rt.Step(0.9);
        Assert.True(src.IsPlaying);
        rt.Step(0.2);
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method.
    /// </summary>
    public enum Ending { DestroyObject, DestroyComponent, DestroyParent, UnloadScene }

    [Theory]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyComponent)]
    [InlineData(Ending.DestroyParent)]
    [InlineData(Ending.UnloadScene)]
    public void A_destroyed_source_stops_all_its_voices(Ending ending)
    {
        var loop = Clip("destroyed-loop", 1f);
        var once = Clip("destroyed-once", 5f);
        var scenes = new CodeSceneSource()
            .Add("Room", s =>
            {
                // Objects are created unwoken, so the source starts its loop when the loaded scene
                // wakes and not while it is being built.
                var parent = s.CreateObjectUnwoken("room");
                s.CreateObjectUnwoken("speaker", parent).AddComponentDeferred(new SoundSource { Clip = loop, Loop = true, PlayOnAwake = true });
            })
            .Add("Next", _ => { });
        var rt = new GameRuntime(scenes);
        var sound = (SilentSoundBackend)rt.Device.Sound;
        rt.LoadSceneNow("Room");
        var obj = rt.Find("speaker")!;
        var src = obj.GetComponent<SoundSource>()!;
        // Five seconds long, so that it cannot end by itself during the few frames of the test.
        src.PlayOneShot(once);
        rt.StepFrames(1);
        Assert.Equal(2, sound.Voices.Count);

        switch (ending)
        {
            case Ending.DestroyObject: rt.Destroy(obj); break;
            case Ending.DestroyComponent: rt.Destroy(src); break;
            case Ending.DestroyParent: rt.Destroy(obj.Parent!); break;
            case Ending.UnloadScene: rt.LoadScene("Next"); break;
        }
        // Destroy and LoadScene are requests that the frame carries out near its end, so one frame
        // has to pass before the voices are checked.
        rt.StepFrames(1);

        Assert.Empty(sound.Voices);
    }

    [Fact]
    public void Hiding_a_source_stops_its_looping_voice_lets_play_once_voices_finish_and_it_starts_nothing_while_hidden()
    {
        var loop = Clip("hidden-loop", 1f);
        var once = Clip("hidden-once", 0.5f);
        var (rt, sound, obj, src) = Make(loop, loop: true);
        src.Play();
        src.PlayOneShot(once);

        obj.SetActive(false);

        Assert.False(src.IsPlaying);
        Assert.Equal(new[] { once.Name }, sound.SoundingClips);
        src.Play();
        src.PlayOneShot(once);
        // Still the two starts from before hiding: the two calls just made were ignored, not saved
        // for later.
        Assert.Equal(2, sound.Plays.Count);

        obj.SetActive(true);
        // A disabled component on a visible object refuses to play in the same way.
        src.Enabled = false;
        src.Play();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_is_shown()
    {
        var clip = Clip("ambience", 4f);
        var rt = new GameRuntime();
        var sound = (SilentSoundBackend)rt.Device.Sound;
        var obj = rt.CreateObject("weather");
        // Hidden before the source is added, so that adding it does not yet start the clip.
        obj.SetActive(false);
        obj.AddComponent(new SoundSource { Clip = clip, Loop = true, PlayOnAwake = true });
        Assert.Empty(sound.Plays);

        obj.SetActive(true);
        Assert.Single(sound.Voices);
        obj.SetActive(false);
        obj.SetActive(true);

        // Showing started the clip twice, and hiding in between ended the first loop, which leaves
        // one voice.
        Assert.Equal(2, sound.Plays.Count);
        Assert.Single(sound.Voices);
    }

    [Fact]
    public void A_looping_source_on_a_persistent_object_keeps_sounding_across_a_scene_load_while_the_scene_s_own_source_stops()
    {
        var rotor = Clip("persistent-rotor", 1f);
        var tap = Clip("scene-tap", 1f);
        var scenes = new CodeSceneSource()
            .Add("Control", s =>
            {
                s.CreateObjectUnwoken("manager").AddComponentDeferred(new SoundSource { Clip = rotor, Loop = true });
                s.CreateObjectUnwoken("sink").AddComponentDeferred(new SoundSource { Clip = tap, Loop = true });
            })
            .Add("Garage", _ => { });
        var rt = new GameRuntime(scenes);
        var sound = (SilentSoundBackend)rt.Device.Sound;
        rt.LoadSceneNow("Control");
        var manager = rt.Find("manager")!;
        // Has to come before the load, which would otherwise take the object and its voice away
        // with the scene.
        rt.MakePersistent(manager);
        var heli = manager.GetComponent<SoundSource>()!;
        heli.Play();
        rt.Find("sink")!.GetComponent<SoundSource>()!.Play();
        rt.Step(0.5);

        Assert.True(rt.LoadSceneNow("Garage"));
        rt.Step(2);

        Assert.True(heli.IsPlaying);
        Assert.Equal(new[] { rotor.Name }, sound.SoundingClips);
        // A single start shows that the rotor sounded on through the load and was not begun anew.
        Assert.Equal(1, sound.Plays.Count(p => p.Clip == rotor.Name));
    }

    [Fact]
    public void Volume_is_clamped_and_reaches_the_sounding_voices()
    {
        var clip = Clip("volume", 2f);
        var (_, sound, _, src) = Make(clip, loop: true);
        src.Volume = 0.5f;
        src.Play();
        src.PlayOneShot(clip, 0.5f);
        // A play-once voice gets the source's volume times its own: 0.5 * 0.5 = 0.25.
        Assert.Equal(new[] { 0.5f, 0.25f }, sound.Plays.Select(p => p.Volume));

        src.Volume = 3f;

        Assert.Equal(1f, src.Volume);
        // The clamped volume of 1 is applied again to running voices, and the play-once voice
        // keeps its factor: 1 * 0.5 = 0.5.
        Assert.Equal(new[] { 1f, 0.5f }, sound.Voices.Select(v => v.Volume));
    }

    [Fact]
    public void Muting_the_backend_keeps_voices_timed_but_not_audible()
    {
        var (rt, sound, _, src) = Make(Clip("muted", 1f));
        sound.Muted = true;
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.False(sound.Voices[0].IsAudible);
        // The record keeps whether the backend was muted at the start; audibility of the voice
        // follows the current setting, so unmuting needs no new Play.
        Assert.True(sound.Plays[0].Muted);
        sound.Muted = false;
        Assert.True(sound.Voices[0].IsAudible);
        rt.Step(1.1);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_once_without_a_clip_fails_like_a_missing_reference()
    {
        var (_, sound, _, src) = Make();
        // Thrown before anything starts, hence no recorded play.
        Assert.Throws<ArgumentNullException>(() => src.PlayOneShot(null!));
        Assert.Empty(sound.Plays);
    }

    [Fact]
    public void Voices_are_timed_in_real_time_so_a_paused_game_does_not_hold_them()
    {
        var (rt, _, _, src) = Make(Clip("paused", 0.5f));
        // Game time stands still at scale 0, yet 0.6 s of stepping outlasts the 0.5 s clip.
        rt.Time.TimeScale = 0f;
        src.Play();
        rt.Step(0.6);
        Assert.False(src.IsPlaying);
    }
}
