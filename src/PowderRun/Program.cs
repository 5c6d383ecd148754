namespace PowderRun;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions options;
        try { options = GameOptions.parse(args); }
        catch (OptionsException e)
        {
            Console.Error.WriteLine("PowderRun: " + e.Message);
            return 2;
        }
        if (options.help) { Console.WriteLine(GameOptions.USAGE); return 0; }
        return Bootstrap.run(options);
    }
}
