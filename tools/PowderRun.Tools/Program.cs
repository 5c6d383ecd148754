/*
 * Runs one command on one path: building the terrain template, checking a template file, or
 * generating the point-set source. Main picks the command from the first argument, leaves the work
 * to the world's tool classes and turns the outcome into an exit code. That code is 0 for success,
 * 1 for a faulty template or a failed operation, and 2 for wrong usage.
 */
using PowderRun.World;
using PowderRun.World.Tools;

namespace PowderRun.Tools;

/// <summary>Development commands that make the world's fixed data files.</summary>
public static class Program
{
    const string USAGE = """
        PowderRun.Tools — makes the world's fixed data.

          build-template PATH   build the terrain triangle template and write it to PATH
                                (the game ships src/PowderRun/assets/terrain/terrain_template.bin)
          check-template PATH   read a template file and report what the world needs of it
          point-sets PATH       generate the placement point sets as the C# source at PATH
                                (the game compiles src/PowderRun/world/PoissonPointSets.cs)
        """;

    public static int Main(string[] args)
    {
        // Every command takes exactly one path, so any other argument count is refused before a
        // file is touched.
        if (args.Length != 2) { Console.Error.WriteLine(USAGE); return 2; }
        try
        {
            switch (args[0])
            {
                case "build-template":
                    {
                        var t = TriangleTemplateBuilder.writeFile(args[1]);
                        Console.WriteLine($"wrote {args[1]}: {t.vertices.Length} vertices, {t.triangles.Length} triangles");
                        return 0;
                    }
                case "check-template":
                    {
                        var t = TriangleTemplate.read(File.ReadAllBytes(args[1]), args[1]);
                        // This is reached only if the file could be read as a template; an
                        // exception from reading goes to the catch below. Verify then returns a
                        // list, so all its findings are printed rather than just the first.
                        var faults = TriangleTemplateBuilder.verify(t);
                        foreach (var f in faults) Console.WriteLine(f);
                        Console.WriteLine($"{t.vertices.Length} vertices, {t.triangles.Length} triangles: " + (faults.Count == 0 ? "fine" : faults.Count + " faults"));
                        // Faults give exit code 1, so a script can react without parsing the text.
                        return faults.Count == 0 ? 0 : 1;
                    }
                case "point-sets":
                    PoissonPointSetGenerator.writeSource(args[1]);
                    Console.WriteLine("wrote " + args[1]);
                    return 0;
                default:
                    Console.Error.WriteLine("unknown command '" + args[0] + "'\n" + USAGE);
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            // Expected file and data failures become one line on the error stream and exit code 1.
            // Exceptions of other types are not caught and keep their stack trace.
            Console.Error.WriteLine("PowderRun.Tools: " + e.Message);
            return 1;
        }
    }
}
