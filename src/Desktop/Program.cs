/*
 * Hands the command line to App.Run and returns its result as the exit code.
 */
namespace CoilArena.Desktop;

public static class Program
{
    public static int Main(string[] args) => App.Run(args);
}
