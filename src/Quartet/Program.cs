namespace Quartet;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quartet: the desktop window is not built yet; the engine runs headless in the tests.");
        return 0;
    }
}
