/*
 * Checks that Animator and SpriteAnimation show the right picture, or set the right position,
 * scale and alpha, at a given time. Clip names each sprite after its clip and index, so tests read
 * the current picture from the renderer's sprite name; WalkController and Hero supply a ready
 * state machine and an object to run it on. Assigning a controller or calling Play shows its first
 * picture at once, while clip time advances with Frames, often in steps of 0.1 second.
 */
using System.Numerics;
using Vorn.Engine.Animation;
using Vorn.Engine.Rendering;
using Vorn.Engine.Tweens;

namespace Vorn.Engine.Tests.Runtime;

[Collection("engine")]
public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A bare alpha target. It starts at 1, so a 0 read later must have come from the animator.
    /// </summary>
    private sealed class Fader : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    private static SpriteClip Clip(string name, int frames, float fps, bool loop)
    {
        // One strip of 4 by 4 cells side by side. Indices start at 0, so "walk2" is the third
        // picture.
        var tex = new Texture2D(name, frames * 4, 4);
        var sprites = new Sprite[frames];
        for (int i = 0; i < frames; i++)
        {
            sprites[i] = new Sprite($"{name}{i}", tex, new RectF(i * 4, 0, 4, 4));
        }

        return new SpriteClip(name, sprites, fps, loop);
    }

    private static AnimatorController WalkController()
    {
        var c = new AnimatorController("hero");
        // The state added first is the default one, so the order of these calls matters.
        c.AddState("idle", Clip("idle", 2, 4f, true));
        c.AddState("walk", Clip("walk", 4, 8f, true), speed: 2f);
        c.AddState("hit", Clip("hit", 3, 10f, false));
        c.AddTransition("idle", "walk", "move", true);
        c.AddTransition("walk", "idle", "move", false);
        // Taken when the non-looping clip has ended, with no parameter involved.
        c.AddExitTransition("hit", "idle");
        return c;
    }

    private static (GameObject Go, Animator Animator, SpriteRenderer Renderer) Hero(AnimatorController controller)
    {
        var go = new GameObject("hero");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        // Set last, when the renderer is already on the object, because assigning it shows the
        // first picture without waiting for a frame.
        animator.Controller = controller;
        return (go, animator, renderer);
    }

    [Fact]
    public void Starts_in_the_default_state_and_reports_its_length()
    {
        var (_, animator, renderer) = Hero(WalkController());
        Assert.Equal("idle", animator.CurrentStateName);
        // Two frames at 4 per second last 0.5 second.
        Assert.Equal(0.5f, animator.CurrentStateLength);
        Assert.Equal("idle0", renderer.Sprite!.Name);

        animator.Play("walk");
        // 4 frames at 8 per second, played at twice the speed.
        Assert.Equal(0.25f, animator.CurrentStateLength);
        Assert.Equal("walk0", renderer.Sprite!.Name);
    }

    [Fact]
    public void Bool_parameter_moves_between_states_each_way()
    {
        var (_, animator, _) = Hero(WalkController());
        _engine.Frames(2);
        Assert.Equal("idle", animator.CurrentStateName);

        animator.SetBool("move", true);
        Assert.True(animator.GetBool("move"));
        // One frame is enough: the idle clip lasts half a second and has barely begun, so a
        // parameter transition does not wait for the clip to end.
        _engine.Frames(1);
        Assert.Equal("walk", animator.CurrentStateName);

        animator.SetBool("move", false);
        _engine.Frames(1);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_shared_controller_keeps_each_animators_parameters_and_state_apart()
    {
        // The controller only describes states and transitions; the parameter values and the
        // current state belong to each animator.
        var controller = WalkController();
        var (_, a, _) = Hero(controller);
        var (_, b, _) = Hero(controller);
        a.SetBool("move", true);
        _engine.Frames(1);
        Assert.Equal("walk", a.CurrentStateName);
        Assert.Equal("idle", b.CurrentStateName);
        Assert.False(b.GetBool("move"));
    }

    [Fact]
    public void Non_looping_state_finishes_after_its_length_holds_its_last_frame_and_leaves_by_its_exit()
    {
        var controller = new AnimatorController();
        // Added first to make it the default, and given no exit, so the state has nowhere to go
        // when it ends.
        controller.AddState("hit", Clip("hit", 3, 10f, false));
        controller.AddState("idle", Clip("idle", 2, 4f, true));
        var (_, animator, renderer) = Hero(controller);

        Assert.Equal(0.3f, animator.CurrentStateLength, 5);
        // After 0.2 of 0.3 seconds at 10 frames a second the third and last picture is showing,
        // but its own tenth of a second is not over.
        _engine.Frames(2, 0.1f);
        Assert.False(animator.IsCurrentStateFinished);
        Assert.Equal("hit2", renderer.Sprite!.Name);
        _engine.Frames(2, 0.1f);
        Assert.True(animator.IsCurrentStateFinished);
        Assert.Equal("hit2", renderer.Sprite!.Name);

        var withExit = WalkController();
        var (_, leaving, _) = Hero(withExit);
        leaving.Play("hit");
        // The same 0.4 seconds as above, but this controller has an exit from "hit", so the
        // animator moves on instead of holding the last picture.
        _engine.Frames(4, 0.1f);
        Assert.Equal("idle", leaving.CurrentStateName);
    }

    [Fact]
    public void Play_restarts_the_current_state_and_unknown_states_change_nothing()
    {
        var (_, animator, renderer) = Hero(WalkController());
        // 0.3 second at 4 frames a second is 1.2 frames, hence picture 1. Without that lead the
        // restart below would prove nothing.
        _engine.Frames(3, 0.1f);
        Assert.Equal("idle1", renderer.Sprite!.Name);
        animator.Play("idle");
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.Equal("idle0", renderer.Sprite!.Name);

        animator.Play("missing");
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void Speed_scales_playback_and_unscaled_animators_run_through_a_pause()
    {
        var (_, fast, _) = Hero(WalkController());
        var (_, paused, _) = Hero(WalkController());
        var (_, menu, _) = Hero(WalkController());
        fast.Speed = 2f;
        menu.UnscaledTime = true;
        _engine.Frames(2, 0.1f);
        // 0.2 second at double speed is 0.4, and 0.4 of the 0.5-second clip is 0.8.
        Assert.Equal(0.8f, fast.NormalizedTime, 4);

        Time.TimeScale = 0f;
        float pausedAt = paused.NormalizedTime;
        float menuAt = menu.NormalizedTime;
        _engine.Frames(2, 0.1f);
        Assert.Equal(pausedAt, paused.NormalizedTime);
        // Another 0.2 second of unscaled time adds 0.2 / 0.5 = 0.4. The total stays below 1, so
        // looping does not come into it.
        Assert.Equal(menuAt + 0.4f, menu.NormalizedTime, 4);
    }

    [Fact]
    public void Property_clip_drives_local_position_scale_and_every_alpha_target()
    {
        var open = new PropertyClip("Open")
            .AddCurve(AnimatedProperty.Scale, new Keyframe(0f, 0.5f), new Keyframe(0.2f, 1f, Ease.OutQuad))
            .AddCurve(AnimatedProperty.PositionY, new Keyframe(0f, -100f), new Keyframe(0.2f, 0f))
            .AddCurve(AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.1f, 1f));
        var controller = new AnimatorController("window");
        controller.AddState("Open", open);

        var go = new GameObject("window");
        // The clip drives only the y position, so x 30 and z 2 must come through unchanged.
        go.Transform.LocalPosition = new Vector3(30f, 0f, 2f);
        var a = go.AddComponent<Fader>();
        var b = go.AddComponent<Fader>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;

        // The longest curve sets the length: alpha ends at 0.1, but scale and position run to 0.2.
        Assert.Equal(0.2f, animator.CurrentStateLength);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), go.Transform.LocalScale);
        Assert.Equal(0f, a.Alpha);

        // At 0.05 second alpha is halfway along its 0.1 and y a quarter along its 0.2: -100 + 25 =
        // -75.
        _engine.Frames(1, 0.05f);
        Assert.Equal(0.5f, a.Alpha, 4);
        Assert.Equal(0.5f, b.Alpha, 4);
        Assert.Equal(new Vector3(30f, -75f, 2f), go.Transform.LocalPosition);

        // Now at 0.25 second, past the last keys, where the end values must hold.
        _engine.Frames(4, 0.05f);
        Assert.Equal(new Vector3(30f, 0f, 2f), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(1f, 1f, 1f), go.Transform.LocalScale);
        Assert.True(animator.IsCurrentStateFinished);
    }

    [Fact]
    public void Sprite_animation_plays_named_clips_at_their_own_speed()
    {
        var go = new GameObject("coin");
        var renderer = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<SpriteAnimation>();
        anim.AddClip("spin", Clip("spin", 4, 10f, true), speed: 2f).AddClip("pop", Clip("pop", 2, 10f, false));

        anim.Play("spin");
        // 0.1 second at 10 frames a second and double speed moves on two pictures.
        _engine.Frames(1, 0.1f);
        Assert.Equal("spin2", renderer.Sprite!.Name);

        anim.Play("pop");
        // The clip lasts 0.2 second. After 0.3 it has stopped, yet its last picture and its name
        // stay.
        _engine.Frames(3, 0.1f);
        Assert.Equal("pop1", renderer.Sprite!.Name);
        Assert.False(anim.IsPlaying);
        Assert.Equal("pop", anim.CurrentClipName);
    }

    [Fact]
    public void Sprite_animation_follows_its_renderer_when_the_object_components_change()
    {
        var go = new GameObject("monster");
        var first = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<SpriteAnimation>();
        anim.AddClip("walk", Clip("walk", 4, 10f, true));
        anim.Play("walk");
        _engine.Frames(1, 0.1f);
        Assert.Equal("walk1", first.Sprite!.Name);

        // Something else showed a picture: the next frame of the clip still replaces it.
        first.Sprite = null;
        // At 0.11 second the clip is still on picture 1, so the sprite has to be written even when
        // the index has not changed.
        _engine.Frames(1, 0.01f);
        Assert.Equal("walk1", first.Sprite!.Name);

        // Its renderer asked to go: from that moment the animation no longer drives it, and drives the new one.
        GameObject.Destroy(first);
        var second = go.AddComponent<SpriteRenderer>();
        // The clip time carries over to the new renderer: 0.21 second gives picture 2, not a fresh
        // start. The old one keeps the last picture it was given.
        _engine.Frames(1, 0.1f);
        Assert.Equal("walk2", second.Sprite!.Name);
        Assert.Equal("walk1", first.Sprite!.Name);
    }
}
