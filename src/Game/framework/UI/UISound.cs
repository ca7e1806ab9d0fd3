namespace Quillmark.UI;

/// <summary>The window sounds ("ui_open", "ui_close"), played with an exclusive time of 0.02 s.</summary>
internal static class UISound
{
    public const float EXCLUSIVE_SECONDS = 0.02f;

    public static void Play(string name)
    {
    }
}
