using Gloam.Engine;
using Gloam.Tools;

namespace Gloam.Desktop;

public static class Program
{
    public static int Main(string[] args) => CrashReport.Guard(() => Run(args), Console.Error, CrashReport.DefaultFolder());

    static int Run(string[] args)
    {
        try
        {
            var tool = CommandLine.Run(args, Console.Out, Console.Error);
            if (tool is int code) return code;
            var options = WindowOptions.Parse(args, out var error);
            if (options == null)
            {
                Console.Error.WriteLine(error);
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }
            return DesktopGame.Run(options);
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
        catch (FrontEndException e)
        {
            Console.Error.WriteLine($"gloam: {e.Message}");
            return 1;
        }
    }
}
