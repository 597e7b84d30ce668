namespace RescueStation.Tools.SoundGen;

/// <summary>
/// Sound generator. <c>SoundGen &lt;dir&gt;</c> writes every clip and the sound list into the folder;
/// <c>SoundGen --verify &lt;dir&gt;</c> reads the folder back and checks it (exit code 1 on any fault).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--verify")
        {
            return Generator.Verify(args[1]) == 0 ? 0 : 1;
        }

        if (args.Length == 1 && !args[0].StartsWith('-'))
        {
            Generator.Write(args[0]);
            return 0;
        }

        Console.Error.WriteLine("usage: SoundGen <output dir> | SoundGen --verify <dir>");
        return 2;
    }
}
