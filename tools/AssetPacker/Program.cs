/*
 * Runs the packer from the command line and turns the outcome into an exit code: 0 when it packed
 * or had nothing to do, 1 for a reported failure, 2 for too few arguments.
 */
namespace AssetPacker;

public static class Program
{
    public static int Main(string[] args)
    {
        // The switch may stand before, between or after the two folders.
        var rest = args.Where(a => a != "--force").ToArray();
        if (rest.Length < 2)
        {
            Console.Error.WriteLine("usage: AssetPacker <assets dir> <output buildres dir> [--force]");
            return 2;
        }
        try
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            new Packer(rest[0], rest[1]).Run(args.Contains("--force"));
            Console.WriteLine($"AssetPacker: done in {sw.ElapsedMilliseconds} ms");
            return 0;
        }
        catch (AggregateException ae) when (ae.Flatten().InnerExceptions.All(e => e is PackException))
        {
            // Atlases are built in parallel, so several may fail in one run; each failure gets its
            // own line.
            foreach (var e in ae.Flatten().InnerExceptions) Console.Error.WriteLine("AssetPacker: error: " + e.Message);
            return 1;
        }
        catch (PackException e)
        {
            Console.Error.WriteLine("AssetPacker: error: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or Holdem.Shared.Codec.AssetFormatException)
        {
            Console.Error.WriteLine("AssetPacker: error: " + e.Message);
            return 1;
        }
    }
}
