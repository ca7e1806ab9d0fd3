using Vorn;

namespace Quillmark.UI;

/// <summary>The window sounds ("ui_open", "ui_close"), played through the audio player with an exclusive time of 0.02 s.</summary>
internal static class UISound
{
    public const double EXCLUSIVE_SECONDS = 0.02;

    public static void Play(string name) => _ = AudioMng.PlaySound(name, EXCLUSIVE_SECONDS);
}
