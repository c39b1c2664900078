/*
 * Prepares process-wide settings, then hands the arguments to AppRunner and returns its exit code,
 * or 1 after an exception.
 */
using Udoriz.Cli;

namespace Udoriz;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before any native thread allocates.
        Udoriz.Platform.NativeHeap.KeepLargeBlocksApart();
        // Set before AppRunner runs, so numbers are written as 0.5 and not 0,5 whatever the
        // machine's language.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            return AppRunner.Run(args, Console.Out, Console.Error);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"udoriz: internal error: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }
}
