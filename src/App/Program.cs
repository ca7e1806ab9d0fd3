using Vorn.Engine;
using Vorn.Engine.Backend.Headless;

namespace Vorn.App;

public static class Program
{
    public static int Main(string[] args)
    {
        long frames = 60;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && long.TryParse(args[i + 1], out long f))
            {
                frames = f;
            }
        }

        using var backend = new HeadlessBackend();
        using var host = new EngineHost(backend);
        WidgetGallery.Build();
        long ran = host.Run(frames, 1f / 60f);
        Console.WriteLine($"ran {ran} frames headless");
        return 0;
    }
}
