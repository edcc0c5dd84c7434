/*
 * Passes arguments and console writers to ForgeCommandLine, whose result becomes the exit code.
 */
using Pageweaver.Forge.Commands;

return ForgeCommandLine.Invoke(args, Console.Out, Console.Error);
