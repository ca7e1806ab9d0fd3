namespace Vorn;

/// <summary>The windows opened outside a run (every window of <see cref="WindowCatalog"/> but the run's own) and the art they use.</summary>
public static class MenuTemplates
{
    public static void Register() => WindowCatalog.RegisterMenus();
}
