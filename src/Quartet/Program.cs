/*
 * Passes the arguments to QuartetApp.Run, whose result becomes the exit code.
 */
using Quartet.App;

namespace Quartet;

public static class Program
{
    public static int Main(string[] args) => QuartetApp.Run(args);
}
