/*
 * Turns the command line into options and hands them to Bootstrap.run, whose result becomes the
 * exit code. Help prints the usage and returns 0; a refused argument returns 2.
 */
namespace PowderRun;

public static class Program
{
    /// <summary>
    /// The loop looks only at arguments with a follower, so a trailing --data-dir is left to
    /// GameOptions.parse.
    /// </summary>
    public static int Main(string[] args)
    {
        // an empty directory name would reach the path functions as an argument error
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--data-dir" && string.IsNullOrWhiteSpace(args[i + 1]))
            {
                Console.Error.WriteLine("PowderRun: --data-dir needs a directory, not an empty string");
                return 2;
            }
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
