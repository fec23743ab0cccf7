namespace AssetPacker;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: AssetPacker <assets dir> <output buildres dir>");
            return 2;
        }
        Directory.CreateDirectory(args[1]);
        return 0;
    }
}
