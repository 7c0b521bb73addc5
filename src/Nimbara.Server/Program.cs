namespace Nimbara.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("nimbara-server: not built yet");
        return 1;
    }
}
