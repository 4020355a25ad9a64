namespace SoundBoard.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The desktop host is not wired in yet.");
        return args.Length >= 0 ? 1 : 0;
    }
}
