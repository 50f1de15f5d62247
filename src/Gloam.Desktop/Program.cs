/*
 * Picks what the program does from its arguments and turns the outcome into an exit code: a
 * command-line tool is tried first, then writing the icon, then the game itself. Bad arguments
 * give 2, and the three exception types caught in Run give a message and 1. Other exceptions leave
 * Run for the guard around it.
 */
using Gloam.Desktop.Ui;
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
            // Null means no tool ran, so startup goes on; a number, 0 included, ends it here.
            if (tool is int code) return code;
            // The parse error is dropped here; on null or no --icon value, WindowOptions parses
            // the same arguments and supplies the message.
            if (CommandArguments.Parse(args, out _)?.Value("--icon") is { } icon) return WriteIcon(icon);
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

    static int WriteIcon(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { Console.Error.WriteLine("--icon needs a file name ending in .png"); return 2; }
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (GameIcon.Write(Path.GetFullPath(path))) return 0;
        Console.Error.WriteLine($"the icon could not be written to {path}");
        return 1;
    }
}
