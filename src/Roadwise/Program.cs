namespace Roadwise;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Roadwise: the window host is not built yet.");
        return 0;
    }
}
