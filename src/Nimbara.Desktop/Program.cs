namespace Nimbara.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("nimbara: not built yet");
        return 1;
    }
}
