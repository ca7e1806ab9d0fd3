using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Battle;

/// <summary>A game booted with the battle's own windows (HUD, awards, pause, results) and the tip window, and a stage or endless run entered.</summary>
public sealed class BattleWindowFixture : IDisposable
{
    // Without a seed the run draws a fresh one, as a player's run does.
    public BattleWindowFixture(bool endless = false, int stage = 1, int? seed = null)
    {
        F = new FlowFixture(beforeBoot: () =>
        {
            MenuArt.Register();
            Resources.RegisterPrefab(UIName.TemplatePath(UIName.TipUI), TipUI.BuildTemplate);
            BattleWindows.Register();
        });
        F.Frames(1);
        F.Game.NextRunSeed = seed;
        if (endless)
        {
            F.Run(F.Game.EnterEndlessGame);
        }
        else
        {
            F.Await(() => F.Game.EnterGame(stage));
        }

        F.Frames(1);
    }

    public FlowFixture F { get; }

    public static RoleData Data => DataMng.Instance.RoleData;

    public AwardManager Awards => AwardManager.Instance!;

    public VornGameUI Hud => (VornGameUI)F.Windows.GetUIByName(UIName.VornGameUI)!;

    public T? Window<T>(string name) where T : BaseUI => F.Windows.GetUIByName(name) as T;

    /// <summary>Holds <paramref name="key"/> down for one frame and lets it go the next.</summary>
    public void Press(Key key)
    {
        F.Engine.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)key] = true);
        F.Engine.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)key] = false);
        F.Frames(2);
    }

    public void Press(PadButton button)
    {
        F.Engine.Backend.ScriptedInput.Enqueue(f => { f.PadConnected = true; f.PadButtonsDown[(int)button] = true; });
        F.Engine.Backend.ScriptedInput.Enqueue(f => f.PadButtonsDown[(int)button] = false);
        F.Frames(2);
    }

    public void Dispose() => F.Dispose();
}
