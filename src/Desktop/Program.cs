namespace Loom.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("desktop host not built yet");
        return 0;
    }
}
