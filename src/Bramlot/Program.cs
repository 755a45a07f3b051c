namespace Bramlot;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("bramlot");
        return 0;
    }
}
