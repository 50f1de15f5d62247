using Gloam.Platform;

namespace Gloam.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            var tool = CommandLine.Run(args, Console.Out, Console.Error);
            if (tool is int code) return code;
            Console.Error.WriteLine("the desktop window is not built yet");
            return 1;
        }
        catch (LevelDataException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
