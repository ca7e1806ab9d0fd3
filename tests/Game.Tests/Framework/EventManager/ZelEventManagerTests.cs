/*
 * Checks the event bus that maps a name to an ordered list of handlers. Listeners made by Make
 * write their id into the shared _calls list, so its content shows who was called and in which
 * order. The tests cover equality of handlers, changes and nested sends while a send is running,
 * failures and missing arguments. The last two look at the event name constants and the argument
 * classes. The bus is reached through a static instance, and the fixture resets the framework's
 * statics around each test.
 */
using System.Reflection;
using Quillmark.EventManager;
using Vorn.Engine.Diagnostics;

namespace Vorn.Game.Tests.Framework.EventManager;

public sealed class ZelEventManagerTests : IDisposable
{
    private const string Name = "TestEvent";

    private readonly GameFixture _game = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _game.Dispose();

    private static ZelEventManager Bus => ZelEventManager.Instance;

    /// <summary>
    /// Records its calls in a list shared with the other listeners, so one list shows the order
    /// across them. Separate objects matter here, because two delegates are equal only when both
    /// target and method match.
    /// </summary>
    private sealed class Listener
    {
        private readonly List<string> _calls;

        public Listener(string id, List<string> calls)
        {
            Id = id;
            _calls = calls;
        }

        public string Id { get; }

        /// <summary>
        /// Runs after the id has been recorded, so a listener that throws here still appears in the
        /// call list.
        /// </summary>
        public Action? OnCall { get; set; }

        public BaseEventParams? Last { get; private set; }

        public void Handle(BaseEventParams? p)
        {
            Last = p;
            _calls.Add(Id);
            OnCall?.Invoke();
        }
    }

    private Listener Make(string id) => new(id, _calls);

    [Fact]
    public void Handlers_run_in_registration_order_and_a_duplicate_runs_twice()
    {
        var a = Make("a");
        var b = Make("b");
        Bus.RegisterEventMessage(Name, a.Handle);
        Bus.RegisterEventMessage(Name, b.Handle);
        Bus.RegisterEventMessage(Name, a.Handle);

        Bus.SendEventMessage(Name, null);
        Assert.Equal(["a", "b", "a"], _calls);

        // A handler made anew for the same object and method is equal to the registered one; the last one goes.
        _calls.Clear();
        // Of the registrations a, b, a the last equal one is removed, which leaves a, b. Removing
        // the first would leave b, a.
        Bus.UnRegisterEventMessage(Name, new ZelEventHandle(a.Handle));
        Bus.SendEventMessage(Name, null);
        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void Same_method_of_another_object_is_a_different_handler()
    {
        var a = Make("a");
        var other = Make("a2");
        Bus.RegisterEventMessage(Name, a.Handle);
        // Same method but another target, so nothing matches and a stays registered.
        Bus.UnRegisterEventMessage(Name, other.Handle);
        Bus.UnRegisterEventMessage("NeverRegistered", a.Handle);

        Bus.SendEventMessage(Name, null);

        Assert.Equal(["a"], _calls);
        // Unregistering under an unknown name must not create an entry for it either.
        Assert.False(Bus.HasEntry("NeverRegistered"));
    }

    [Fact]
    public void Sending_an_unknown_name_does_nothing_and_creates_no_entry()
    {
        Bus.SendEventMessage("Nobody", new BaseEventParams());
        Assert.False(Bus.HasEntry("Nobody"));
    }

    [Fact]
    public void Emptied_name_keeps_an_empty_entry_until_the_next_send_drops_it()
    {
        var a = Make("a");
        Bus.RegisterEventMessage(Name, a.Handle);
        Bus.UnRegisterEventMessage(Name, a.Handle);
        Assert.True(Bus.HasEntry(Name));
        // HasEntry and HandlerCount differ on purpose here: the name is still known while its list
        // is empty.
        Assert.Equal(0, Bus.HandlerCount(Name));

        Bus.SendEventMessage(Name, null);
        Assert.False(Bus.HasEntry(Name));
        Assert.Empty(_calls);

        // A dropped name can be registered again and works as if new.
        Bus.RegisterEventMessage(Name, a.Handle);
        Bus.SendEventMessage(Name, null);
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Changes_during_a_send_only_affect_later_sends()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        var late = Make("late");
        // a removes itself and b, and adds a newcomer; b and c are still called by this send.
        a.OnCall = () =>
        {
            Bus.UnRegisterEventMessage(Name, a.Handle);
            Bus.UnRegisterEventMessage(Name, b.Handle);
            Bus.RegisterEventMessage(Name, late.Handle);
        };
        Bus.RegisterEventMessage(Name, a.Handle);
        Bus.RegisterEventMessage(Name, b.Handle);
        Bus.RegisterEventMessage(Name, c.Handle);

        Bus.SendEventMessage(Name, null);
        Assert.Equal(["a", "b", "c"], _calls);

        _calls.Clear();
        // The changes made during the first send now show: a and b are gone, c has moved up and
        // late stands at the end.
        Bus.SendEventMessage(Name, null);
        Assert.Equal(["c", "late"], _calls);
    }

    [Fact]
    public void A_send_from_a_handler_is_a_complete_nested_send()
    {
        var outer = Make("outer");
        var inner = Make("inner");
        var after = Make("after");
        // The inner send finishes before the outer one goes on, so "inner" lands between "outer"
        // and "after".
        outer.OnCall = () => Bus.SendEventMessage("Inner", null);
        Bus.RegisterEventMessage(Name, outer.Handle);
        Bus.RegisterEventMessage(Name, after.Handle);
        Bus.RegisterEventMessage("Inner", inner.Handle);

        Bus.SendEventMessage(Name, null);

        Assert.Equal(["outer", "inner", "after"], _calls);
    }

    [Fact]
    public void A_failing_handler_reaches_the_sender_and_stops_the_send()
    {
        var a = Make("a");
        var b = Make("b");
        a.OnCall = () => throw new InvalidOperationException("boom");
        Bus.RegisterEventMessage(Name, a.Handle);
        Bus.RegisterEventMessage(Name, b.Handle);

        // Assert.Throws wants the exact type, so the bus must pass the exception on unwrapped. b
        // is registered but is not reached.
        Assert.Throws<InvalidOperationException>(() => Bus.SendEventMessage(Name, null));
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Parameter_reaches_every_handler_as_sent_and_typed_receivers_ignore_other_kinds()
    {
        int joystickMoves = 0;
        void OnDrag(BaseEventParams? p)
        {
            // The pattern asks for both the right class and a filled dir; null and other parameter
            // kinds fall through without an error.
            if (p is VornOnJoyStickDragParams { dir: not null })
            {
                joystickMoves++;
            }
        }

        var raw = Make("raw");
        Bus.RegisterEventMessage(ZelEventName.VornOnJoyStickDrag, OnDrag);
        Bus.RegisterEventMessage(ZelEventName.VornOnJoyStickDrag, raw.Handle);

        var sent = new VornOnJoyStickDragParams { dir = new Quillmark.SerializableVector2(1f, 0f) };
        // Three sends: null, a foreign kind and the real one. Only the third passes the pattern in
        // OnDrag, so the count ends at 1, while raw also receives the foreign kind.
        Bus.SendEventMessage(ZelEventName.VornOnJoyStickDrag, null);
        Assert.Null(raw.Last);
        Bus.SendEventMessage(ZelEventName.VornOnJoyStickDrag, new LoginFinishParams(true));
        Bus.SendEventMessage(ZelEventName.VornOnJoyStickDrag, sent);

        Assert.Equal(1, joystickMoves);
        Assert.Same(sent, raw.Last);
        Assert.Null(sent.offset);
    }

    [Fact]
    public void Missing_name_or_handler_is_logged_and_ignored()
    {
        // The two registrations each log an error, which makes the expected 2. The send and the
        // unregistration with null only have to return without throwing.
        Bus.RegisterEventMessage(null!, Make("a").Handle);
        Bus.RegisterEventMessage(Name, null!);
        Bus.SendEventMessage(null!, null);
        Bus.UnRegisterEventMessage(null!, null!);

        Assert.Equal(2, _game.LogCount("ZelEventManager RegisterEventMessage", LogType.Error));
        // The refused null handler must not leave an empty entry under the name.
        Assert.False(Bus.HasEntry(Name));
    }

    [Fact]
    public void UnRegisterAll_forgets_every_name()
    {
        Bus.RegisterEventMessage(Name, Make("a").Handle);
        Bus.RegisterEventMessage("Other", Make("b").Handle);
        // After this, sends under both names find no handler, so neither listener records a call.
        Bus.UnRegisterAllEventMessage();
        Bus.SendEventMessage(Name, null);
        Bus.SendEventMessage("Other", null);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Event_names_equal_their_field_names_and_the_framework_name_is_its_own()
    {
        var fields = typeof(ZelEventName).GetFields(BindingFlags.Public | BindingFlags.Static);
        // A new event name has to be counted here as well.
        Assert.Equal(13, fields.Length);
        foreach (var f in fields)
        {
            Assert.Equal(f.Name, (string?)f.GetValue(null));
        }

        // This is a different class of the same short name. Its value starts with a small letter,
        // unlike its field, so it would fail the loop above.
        Assert.Equal("finishCloseUI", Quillmark.EventManager.ZelEventName.FinishCloseUI);
    }

    [Fact]
    public void Window_arguments_never_carry_null_strings()
    {
        var none = new UIOpenEventParams();
        var named = new UIOpenEventParams("VornMainUI");
        // Null texts passed explicitly become empty strings, just like texts left out. The id list
        // is not a string and stays null when it is not given.
        var full = new UIOpenEventParams("VornTips", 3, null!, null!, null, [1, 2]);

        Assert.Equal(("", "", "", 0), (none.uiName, none.ShowMsg, none.ShowTitleMsg, none.Param));
        Assert.Null(none.GetCashIDList);
        Assert.Equal(("VornMainUI", "", ""), (named.uiName, named.ShowMsg, named.ShowTitleMsg));
        Assert.Equal(("VornTips", 3, "", ""), (full.uiName, full.Param, full.ShowMsg, full.ShowTitleMsg));
        Assert.Equal([1, 2], full.GetCashIDList);
        Assert.Equal("", new UICloseEventParams(null!).uiName);
        Assert.Equal("VornTips", new FinishCloseUIEvent("VornTips").CloseUIName);
    }
}
