namespace KnifeOrbit.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine($"knife-orbit: nothing to run yet ({args.Length} arguments).");
        return 2;
    }
}
