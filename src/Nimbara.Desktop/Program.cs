using Nimbara.Engine;
using Nimbara.Engine.Hosting;

namespace Nimbara.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"nimbara: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage());
            return 2;
        }
        if (options.ShowHelp) { Console.WriteLine(DesktopOptions.Usage()); return 0; }

        // Dates and decimal numbers are written the same on every machine.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = new System.Globalization.CultureInfo("en-US");
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-US");

        Diagnostics.StartupTrace.Mark("runtime started");
        var dataDir = DataFolder.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            using var app = new NimbaraApp(options, dataDir);
            app.Run();
            return 0;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException)
        {
            EngineLog.Error($"The window could not be opened: {e.Message}");
            Console.Error.WriteLine("nimbara: no display or graphics device (is DISPLAY set? under a virtual screen use xvfb-run)");
            return 3;
        }
    }
}
