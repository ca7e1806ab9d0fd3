using Vorn.Engine;

namespace Vorn;

/// <summary>
/// A developer switch for looking at the login and the limits (screenshots, layout work): <c>VORN_LOGIN_AS</c> =
/// "name" or "name,minor" answers the desktop login window with that profile once it opens (an adult unless
/// ",minor" follows). Without it nothing is added.
/// </summary>
public sealed class LoginDevStart : Component
{
    public const string Variable = "VORN_LOGIN_AS";

    private string _name = string.Empty;
    private bool _minor;

    public static void Install()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } value)
        {
            return;
        }

        var parts = value.Split(',', 2);
        var start = new GameObject("LoginDevStart").AddComponent<LoginDevStart>();
        start._name = parts[0];
        start._minor = parts.Length > 1 && parts[1].Trim().Equals("minor", StringComparison.OrdinalIgnoreCase);
    }

    protected override void Update()
    {
        if (TapLoginWindow.Current is not { } window || window.nameField is null)
        {
            return;
        }

        window.nameField.Text = _name;
        if (window.adultToggle is not null)
        {
            window.adultToggle.IsOn = !_minor;
        }

        window.SignIn();
        Enabled = false;
    }
}
