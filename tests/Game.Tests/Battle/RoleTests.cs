/*
 * Each test gets its own FlowFixture with stage 1 already entered, then drives the hero through
 * RoleData, the role logic, joystick events or scripted keys. Frames and Seconds advance the game
 * loop, while Run executes an action on the loop's context without waiting for later frames. The
 * game keeps its state in singletons such as DataMng, RoleManager and ZelEventManager, which is
 * why the fixture is rebuilt and disposed around each test. AwardOffers.Presenter is static as
 * well, so tests that set it put it back to null at their end.
 */
using System.Numerics;
using Quillmark.EventManager;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Battle;

/// <summary>The role in a real stage run on the headless host: stats, levels, death, movement and the joystick.</summary>
public sealed class RoleTests : IDisposable
{
    private readonly FlowFixture _f = new();

    public RoleTests()
    {
        // The first frame lets the booted scene step before the stage is entered. Await then runs
        // as many frames as the probe main menu's close animation takes, and the last frame makes
        // tests start from a run that has already stepped.
        _f.Frames(1);
        _f.Await(() => _f.Game.EnterGame(1));
        _f.Frames(1);
    }

    private static RoleData Data => DataMng.Instance.RoleData;

    /// <summary>
    /// Valid only while a run is on: the controller is null again once the game is back at the main
    /// menu, and the null-forgiving marks would then hand out null.
    /// </summary>
    private RoleController Role => RoleManager.Instance!.roleController!;

    public void Dispose() => _f.Dispose();

    [Theory]
    // stars owned, expected max hp of the Warrior (200 base) from the star table's hp rate
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Init_takes_the_star_row_of_the_owned_stars_and_starts_full(int stars)
    {
        // The stars must be stored before Init, which chooses the star row from them. Entering the
        // stage has already initialised the role, so Init is called again to pick up the new
        // count.
        _f.Slot.PlayerOwn[1] = stars;
        var star = TemplateManager.Instance!.GetTemp<RoleStarTemplate>()!.Rows.Last(r => r.roleType == 1 && r.starNum == stars);
        _f.Run(() => Data.Init(1));

        Assert.Same(star, Data.roleStarInfo);
        // The cast drops any fraction: a rate of 0.25 gives 1.25 * 200 = 250.
        Assert.Equal((int)((1f + star.hpRate) * 200), Data.GetCurMaxHp());
        Assert.Equal(Data.GetCurMaxHp(), Data.hp);
        Assert.Equal(-star.cdRate, Data.bCdRate);
        Assert.Equal(1, Data.level);
        Assert.Equal(BulletType.SwordSlash, Assert.Single(Data.BulletOrder));
        Assert.Equal(1, Data.GetBullet(BulletType.SwordSlash)!.level);
        Assert.Equal(1, AwardManager.Instance!.GetWeaponStarNum(1));
    }

    [Fact]
    public void Experience_rate_truncates_and_one_gain_over_two_thresholds_queues_two_offers()
    {
        Data.expRate = 0.25f;
        Data.AddExp(6);
        Assert.Equal(7, Data.exp); // 7.5 truncated; level 2 needs 5
        Assert.Equal(2, Data.level);

        // With no bonus the gain is exact: 7 + 12 = 19. Experience is a running total that
        // levelling does not reset, and landing exactly on 19 shows that reaching a threshold is
        // enough.
        Data.expRate = 0f;
        Data.AddExp(12); // 19: passes 11 (to 3) and 19 (to 4)
        Assert.Equal(4, Data.level);
        // One offer from the first gain and two from the second. No presenter is set yet, so they
        // wait in the queue.
        Assert.Equal(3, AwardOffers.Count);
        var presented = new List<AwardOffer>();
        var presenter = new Presenter(presented);
        // Setting a presenter shows the head of the queue at once, and only that one: the level 2
        // offer is seen before any Done.
        AwardOffers.Presenter = presenter;
        Assert.True(_f.Game.IsGamePause);
        Assert.Equal([new AwardOffer(true, 2)], presented);
        // Each Done closes the offer on show and presents the next. The pause must hold across the
        // whole queue and lift only with the third Done.
        AwardOffers.Done();
        AwardOffers.Done();
        Assert.True(_f.Game.IsGamePause);
        AwardOffers.Done();
        Assert.False(_f.Game.IsGamePause);
        Assert.Equal([2, 3, 4], presented.Select(o => o.Level));
        AwardOffers.Presenter = null;
    }

    [Fact]
    public void A_chest_and_a_level_in_one_frame_are_both_shown_one_after_the_other()
    {
        var presented = new List<AwardOffer>();
        AwardOffers.Presenter = new Presenter(presented);
        // Seven points pass the threshold of 5 but not 11, so the level is 2. As a presenter is
        // already set, this offer is shown immediately and the chest's offer has to wait behind
        // it.
        Data.AddExp(7);
        AwardOffers.Enqueue(new AwardOffer(false, Data.level));
        Assert.Single(presented);
        AwardOffers.Done();
        Assert.Equal([new AwardOffer(true, 2), new AwardOffer(false, 2)], presented);
        AwardOffers.Done();
        Assert.Equal(0, AwardOffers.Count);
        Assert.False(_f.Game.IsGamePause);
        AwardOffers.Presenter = null;
    }

    [Fact]
    public void Many_hits_in_one_step_end_the_run_once_and_a_revive_clears_the_latch()
    {
        int ends = 0;
        LevelManager.RunEnded += _ => ends++;
        int deaths = _f.Slot.playerDeathTime;
        // All four hits land in one action, with no frame between them. The first leaves 5 hit
        // points, the next 8 kills, and the last two strike a role that is already dead: they must
        // add neither a run end nor a death, and health reads 0, not below.
        _f.Run(() =>
        {
            Data.Gethur(Data.hp - 5);
            Data.Gethur(8);
            Data.Gethur(8);
            Data.Gethur(8);
        });
        Assert.Equal(1, ends);
        Assert.Equal(deaths + 1, _f.Slot.playerDeathTime);
        Assert.Equal("VornLevelFailUI", _f.TopWindow);
        Assert.Equal(0, Data.GetCurHp());

        _f.Run(() => RoleManager.Instance!.roleLogic!.Revive());
        Assert.Equal(Data.GetCurMaxHp(), Data.hp);
        // A second lethal hit counts again only if Revive cleared the death latch as well as
        // refilling the health.
        _f.Run(() => Data.Gethur(Data.hp));
        Assert.Equal(2, ends);
        Assert.Equal(deaths + 2, _f.Slot.playerDeathTime);
    }

    [Fact]
    public void Without_a_result_window_a_death_returns_to_the_main_menu_next_frame()
    {
        // An object of the wrong type at the window's path keeps the fail window from opening. The
        // cache is cleared so that the lookup meets this object.
        Resources.Register(UIName.TemplatePath(UIName.VornLevelFailUI), new object()); // not a template
        Resources.ClearCache();
        _f.Run(() => Data.Gethur(10_000));
        // The return to the menu is deferred: the state is still Gaming straight after the lethal
        // hit and changes only as frames run.
        Assert.Equal(GameState.Gaming, _f.Game.state);
        _f.Frames(2);
        Assert.Equal(GameState.Waiting, _f.Game.state);
        Assert.Null(RoleManager.Instance!.roleController);
    }

    [Theory]
    // keys held, expected unit direction
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Left, Key.Down }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Movement_keys_walk_at_speed_times_rate_times_0_02_with_diagonals_normalised(Key[] keys, float dx, float dy)
    {
        // The rate adds to one: 100 * (1 + 0.5) * 0.02 = 3 units a second. A diagonal therefore
        // moves 3 * 0.7071, about 2.12, on each axis, and opposite keys cancel to nothing.
        Data.speed = 100f;
        Data.speedRate = 0.5f;
        var start = Role.Transform.Position;
        _f.Engine.Backend.ScriptedInput.State.Clear();
        foreach (var k in keys)
        {
            _f.Engine.Backend.ScriptedInput.State.KeysDown[(int)k] = true;
        }

        _f.Seconds(1f);
        var moved = Role.Transform.Position - start;
        Assert.Equal(3f * dx, moved.X, 2);
        Assert.Equal(3f * dy, moved.Y, 2);
    }

    [Fact]
    public void A_rebound_movement_key_walks_and_the_key_it_replaced_does_not()
    {
        // MoveUp is bound to E in place of W. W is held first and must leave the position exactly
        // unchanged, which also makes the start position valid for the E half.
        _f.Player.desktop.SetKey(VornKeyAction.MoveUp, Key.E);
        var input = _f.Engine.Backend.ScriptedInput.State;
        input.Clear();
        input.KeysDown[(int)Key.W] = true;
        var start = Role.Transform.Position;
        _f.Seconds(0.5f);
        Assert.Equal(start, Role.Transform.Position);

        input.Clear();
        input.KeysDown[(int)Key.E] = true;
        _f.Seconds(0.5f);
        Assert.True(Role.Transform.Position.Y > start.Y + 0.5f, "the rebound key did not walk the hero up");
        input.Clear();
    }

    [Fact]
    public void Releasing_the_stick_stops_the_role_and_keeps_its_facing()
    {
        // The flow fixture's HUD is a probe: the joystick's events are sent directly.
        var bus = ZelEventManager.Instance;
        bus.SendEventMessage(ZelEventName.VornOnJoyStickDrag, new VornOnJoyStickDragParams { dir = new Quillmark.SerializableVector2(0f, 1f) });
        _f.Frames(1);
        Assert.Equal(new Vector2(0, 1), Role.forward);
        Assert.Equal(90f, Role.GetForwardAngle());
        // A release arrives as a zero drag followed by the end event. The zero vector must stop
        // the walk without replacing the facing, since it has no direction of its own.
        bus.SendEventMessage(ZelEventName.VornOnJoyStickDrag, new VornOnJoyStickDragParams { dir = new Quillmark.SerializableVector2(0f, 0f) });
        bus.SendEventMessage(ZelEventName.VornOnJoyStickEndDrag, null);
        // Read after the release but before any frame, so even one further step of walking would
        // show.
        var at = Role.Transform.Position;
        _f.Frames(10);
        Assert.Equal(at, Role.Transform.Position);
        Assert.Equal(new Vector2(0, 1), Role.forward);
        Assert.False(Role.animator!.GetBool(ArtTemplates.MoveParameter));
    }

    [Theory]
    // forward, expected angle
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, -1f, -90f)]
    public void Forward_angle(float x, float y, float expected)
    {
        Role.forward = new Vector2(x, y);
        Assert.Equal(expected, Role.GetForwardAngle(), 3);
    }

    [Fact]
    public void Down_left_faces_between_180_and_270()
    {
        // The plain arctangent of this direction is about -116.6 degrees; a full turn added gives
        // 243.4. Straight down is expected as -90 in the cases above, so the two conventions meet
        // at that direction.
        Role.forward = Vector2.Normalize(new Vector2(-1f, -2f));
        Assert.InRange(Role.GetForwardAngle(), 180f, 270f);
    }

    [Fact]
    public void Regeneration_heals_the_whole_part_of_the_rate_once_a_second_and_never_a_dead_role()
    {
        var logic = RoleManager.Instance!.roleLogic!;
        Data.recoverRate = 2.7f;
        Data.hp = 10;
        // Zeroing the timer starts the second here, whatever the frames before the test had added.
        logic.lastRecoverTime = 0f;
        // 61 steps make about 1.017 s, one more than 60 so that float rounding cannot leave the
        // sum just short of a second. One heal falls due and adds the whole part of 2.7, taking 10
        // to 12.
        for (int i = 0; i < 61; i++)
        {
            logic.VitalityRecover(1f / 60f);
        }

        Assert.Equal(12, Data.hp);
        Data.hp = Data.GetCurMaxHp();
        // A step of 1.5 s makes a heal due by itself, so full health and zero health are both
        // tested against a real heal.
        logic.VitalityRecover(1.5f);
        Assert.Equal(Data.GetCurMaxHp(), Data.hp);
        Data.hp = 0;
        logic.VitalityRecover(1.5f);
        Assert.Equal(0, Data.hp);
    }

    [Fact]
    public void The_role_unregisters_its_handlers_when_it_goes()
    {
        var bus = ZelEventManager.Instance;
        Assert.Equal(1, bus.HandlerCount(ZelEventName.VornOnJoyStickDrag));
        // Others listen for the pause too, FlowFixture among them, so the test compares the count
        // before and after instead of expecting zero.
        int pauseHandlers = bus.HandlerCount(ZelEventName.OnVornGamePause);
        _f.Run(_f.Game.FinishGame);
        _f.Frames(1);
        Assert.Equal(0, bus.HandlerCount(ZelEventName.VornOnJoyStickDrag));
        Assert.Equal(pauseHandlers - 1, bus.HandlerCount(ZelEventName.OnVornGamePause));
    }

    [Fact]
    public void The_role_has_a_hit_box_child_on_the_role_layer_under_an_object_tagged_player()
    {
        Assert.Equal(BattleLayers.PlayerTag, Role.GameObject.Tag);
        // The tag sits on the role's own object, while the layer and the collider belong to this
        // child, which is found by name.
        var hit = Role.Transform.Find(RoleTemplates.HitBoxName)!;
        Assert.Equal(BattleLayers.Role, hit.GameObject.Layer);
        Assert.NotNull(hit.GameObject.GetComponent<Vorn.Engine.Physics.CircleCollider2D>());
        Assert.NotNull(Role.Camera);
    }

    /// <summary>
    /// Records offers and never calls Done, so the test decides when each one closes.
    /// </summary>
    private sealed class Presenter(List<AwardOffer> seen) : IAwardOfferPresenter
    {
        public void Present(AwardOffer offer) => seen.Add(offer);
    }
}
