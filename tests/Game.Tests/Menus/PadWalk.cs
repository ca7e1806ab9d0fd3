using Quillmark.UI;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Input;
using Vorn.Engine.UI;

namespace Vorn.Game.Tests.Menus;

/// <summary>Drives the UI focus with the pad through the headless backend's input.</summary>
public sealed class PadWalk
{
    private readonly ScriptedInput _input;
    private readonly Action<int> _frames;

    public PadWalk(ScriptedInput input, Action<int> frames)
    {
        _input = input;
        _frames = frames;
    }

    public static FocusNavigator Nav => FocusNavigator.Current;

    /// <summary>Holds <paramref name="button"/> down for one frame and lets it go the next.</summary>
    public void Press(PadButton button)
    {
        _input.Enqueue(f => { f.PadConnected = true; f.PadButtonsDown[(int)button] = true; });
        _input.Enqueue(f => f.PadButtonsDown[(int)button] = false);
        _frames(2);
    }

    public void Press(Key key)
    {
        _input.Enqueue(f => f.KeysDown[(int)key] = true);
        _input.Enqueue(f => f.KeysDown[(int)key] = false);
        _frames(2);
    }

    private static readonly PadButton[] Dpad = [PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight];

    /// <summary>
    /// Every widget the d-pad reaches from the focus the window opened with: from each widget reached, each of the
    /// four directions is pressed once (the walk puts the focus back on the widget before each press).
    /// </summary>
    public HashSet<Selectable> Reachable()
    {
        Press(PadButton.DpadDown); // the first press after the pointer shows the ring where the focus is
        var start = Assert.IsAssignableFrom<Selectable>(Nav.Focused);
        var seen = new HashSet<Selectable> { start };
        var queue = new Queue<Selectable>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var d in Dpad)
            {
                if (!Nav.CanFocus(from))
                {
                    break;
                }

                Nav.SetFocus(from);
                Press(d);
                if (Nav.Focused is { } to && seen.Add(to))
                {
                    queue.Enqueue(to);
                }
            }
        }

        return seen;
    }

    /// <summary>The widgets a player can press in <paramref name="window"/>: active, interactable, not a click catcher.</summary>
    public static List<Selectable> Pressable(BaseUI window)
    {
        var all = new List<Selectable>();
        window.GameObject.GetComponentsInChildren(all);
        return all.Where(s => s.IsActiveAndEnabled && s.IsInteractableInHierarchy && s.Navigable).ToList();
    }

    public static string Describe(IEnumerable<Selectable> widgets) => string.Join(", ", widgets.Select(w => w.GameObject.Name + "/" + w.Transform.Parent?.GameObject.Name));
}
