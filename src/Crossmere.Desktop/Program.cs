namespace Crossmere.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("crossmere: the command line is being built.");
        return 2;
    }
}
