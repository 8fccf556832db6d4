/*
 * Runs the launcher under the crash guard and returns its exit code.
 */
using Getaway;

return CrashReport.Guard(() => Launcher.Run(args, Console.Out, Console.Error), Console.Error);
