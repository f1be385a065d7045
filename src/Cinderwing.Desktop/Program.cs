namespace Cinderwing.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Cinderwing desktop shell is being assembled.");
        return 0;
    }
}
