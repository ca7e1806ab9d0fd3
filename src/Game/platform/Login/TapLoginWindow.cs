/*
 * Shows the desktop login form and turns what the player does with it into a single
 * TapLoginAnswer. Ask builds the overlay and hands back a task that stays pending while the form
 * is open; LocalTapLogin awaits it and derives the account from the name. Signing in, cancelling
 * and the destruction of the object all try to complete that one task, and the first to do so
 * decides the answer. The static Current points to the latest window, which lets LoginDevStart
 * fill in the fields and call SignIn as a player would.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// The desktop platform's login window: a profile name, whether the player is 18 or older, and sign in or
/// cancel. Enter in the name field signs in. An empty name is refused in the window with a hint. The window
/// removes itself once answered.
/// </summary>
public sealed class TapLoginWindow : Component
{
    public const int MaxNameLength = 20;

    public InputField? nameField;
    public Toggle? adultToggle;
    public Text? hint;

    /// <summary>
    /// Set by Build right after the component is added. Code awaiting the task may resume inside
    /// the TrySetResult call that completes it.
    /// </summary>
    private TaskCompletionSource<TapLoginAnswer>? _answer;

    /// <summary>The open window, if any (the developer switches and tests answer through it).</summary>
    public static TapLoginWindow? Current { get; private set; }

    /// <summary>
    /// Without a completion source this yields an already finished cancel, so awaiting it cannot
    /// hang.
    /// </summary>
    public Task<TapLoginAnswer> Answer => _answer?.Task ?? Task.FromResult(new TapLoginAnswer(true, string.Empty, false));

    /// <summary>Opens the window and completes with the player's answer.</summary>
    public static Task<TapLoginAnswer> Ask()
    {
        var window = Build();
        return window.Answer;
    }

    /// <summary>The name as kept: control characters dropped, blanks trimmed, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string? name)
    {
        // Null and blank input end here; a name made only of control characters passes this test
        // and comes out empty further down.
        if (string.IsNullOrWhiteSpace(name))
        {
            return string.Empty;
        }

        var chars = new System.Text.StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (!char.IsControl(c))
            {
                chars.Append(c);
            }
        }

        // Trimming follows the filter because dropping a control character can expose a blank at
        // either end. The cut can do the same: if the 20th character kept is a space, the result
        // has 19.
        string clean = chars.ToString().Trim();
        return clean.Length <= MaxNameLength ? clean : clean[..MaxNameLength].TrimEnd();
    }

    public void SignIn()
    {
        // An empty name leaves the task pending and the window open, so the player can try again.
        string name = CleanName(nameField?.Text);
        if (name.Length == 0)
        {
            if (hint is not null)
            {
                hint.Value = PlatformScreens.Str(5207, "Please enter a profile name");
            }

            return;
        }

        // A missing toggle counts as under 18, which makes the account a limited one.
        Finish(new TapLoginAnswer(false, name, adultToggle?.IsOn ?? false));
    }

    public void Cancel() => Finish(new TapLoginAnswer(true, string.Empty, false));

    protected override void OnDestroy()
    {
        // A newer window may already have replaced this one, and its reference must survive.
        if (Current == this)
        {
            Current = null;
        }

        // A window taken away unanswered (a scene reset) is a cancel, so nothing waits for it.
        _answer?.TrySetResult(new TapLoginAnswer(true, string.Empty, false));
    }

    private void Finish(TapLoginAnswer answer)
    {
        // A second click, or Enter followed by a click, finds the task completed and changes
        // nothing.
        if (_answer is null || _answer.Task.IsCompleted)
        {
            return;
        }

        nameField?.Unfocus();
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
        // Completed last, so code resuming here finds the window already hidden. OnDestroy also
        // offers a cancel, so this answer has to be set before that runs.
        _answer.TrySetResult(answer);
    }

    private static TapLoginWindow Build()
    {
        var root = PlatformScreens.Root("TapLoginWindow", new Vector2(640, 720), out var panel);
        var window = root.GameObject.AddComponent<TapLoginWindow>();
        // Root pushed the same transform without a cancel action; this push supplies Cancel.
        FocusNavigator.Current.PushModal(root.Transform, window.Cancel);
        window._answer = new TaskCompletionSource<TapLoginAnswer>();
        Current = window;
        var p = panel.Transform;
        var limits = PlayTimeLimits.Current;

        PlatformScreens.Label(PlatformScreens.At(p, "Title", 30, 34, 580, 70), PlatformScreens.Str(5202, "Sign in with TapTap"), 44, PlatformScreens.Gold, bold: true);
        // The limits are read once, when the window is built; the defaults give "60 minutes a day,
        // between 8:00 and 22:00".
        PlatformScreens.Label(PlatformScreens.At(p, "Limits", 40, 116, 560, 70),
            limits.MinorDailyMinutes == 1
                ? PlatformScreens.Format(5212, "Under 18: {0} minute a day, between {1}:00 and {2}:00", limits.MinorDailyMinutes, limits.MinorStartHour, limits.MinorEndHour)
                : PlatformScreens.Format(5211, "Under 18: {0} minutes a day, between {1}:00 and {2}:00", limits.MinorDailyMinutes, limits.MinorStartHour, limits.MinorEndHour),
            24, PlatformScreens.Muted);

        PlatformScreens.Label(PlatformScreens.At(p, "NameCaption", 50, 200, 540, 44), PlatformScreens.Str(5203, "Profile name"), 28, PlatformScreens.Ink, TextAnchor.MiddleLeft);
        var box = PlatformScreens.At(p, "Name", 50, 250, 540, 84);
        box.GameObject.AddComponent(new Image { Color = PlatformScreens.Field });
        box.GameObject.AddComponent<Mask>();
        var field = box.GameObject.AddComponent<InputField>();
        field.PressScale = 1f;
        // CleanName enforces the same length again, since an answer can reach LocalTapLogin
        // without passing through this field.
        field.CharacterLimit = MaxNameLength;
        field.CaretColor = PlatformScreens.Gold;
        var shown = RectTransform.Create("Text", box.Transform).Stretch(20, 0, 20, 0).GameObject
            .AddComponent(new Text { FontSize = 32, Color = PlatformScreens.Ink, Alignment = TextAnchor.MiddleLeft, Wrap = false, RichText = false });
        field.TextComponent = shown;
        field.OnSubmit.AddListener(_ => window.SignIn());
        window.nameField = field;

        var row = PlatformScreens.At(p, "Adult", 50, 370, 540, 64);
        // Invisible, but it makes the whole row the touch target, caption included; the box and
        // mark opt out of raycasts.
        row.GameObject.AddComponent(new Image { Color = Color32.Clear });
        var check = RectTransform.Create("Box", row.Transform).Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(0, 0));
        check.GameObject.AddComponent(new Image { Color = PlatformScreens.Field, RaycastTarget = false });
        var mark = RectTransform.Create("Mark", check.Transform).Stretch(10, 10, 10, 10).GameObject.AddComponent(new Image { Color = PlatformScreens.Teal, RaycastTarget = false });
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.PressScale = 1f;
        toggle.Checkmark = mark;
        mark.Enabled = false;
        PlatformScreens.Label(RectTransform.Create("Caption", row.Transform).Stretch(72, 0, 0, 0), PlatformScreens.Str(5204, "I am 18 or older"), 28, PlatformScreens.Ink, TextAnchor.MiddleLeft);
        window.adultToggle = toggle;

        window.hint = PlatformScreens.Label(PlatformScreens.At(p, "Hint", 50, 450, 540, 50), string.Empty, 24, PlatformScreens.Warn);
        // The two buttons fill the 640-wide panel evenly: 50 margin, 260 button, 20 gap, 260
        // button, 50 margin.
        PlatformScreens.Button(p, "SignIn", PlatformScreens.Str(5205, "Sign in"), 330, 560, 260, 100, PlatformScreens.Gold, new Color32(26, 20, 36), window.SignIn);
        PlatformScreens.Button(p, "Cancel", PlatformScreens.Str(5206, "Cancel"), 50, 560, 260, 100, PlatformScreens.Grey, PlatformScreens.Ink, window.Cancel);
        field.Focus();
        return window;
    }
}
