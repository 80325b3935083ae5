/*
 * Hands the arguments and console streams to Tool.Run, whose result becomes the exit code.
 */
using Cubeway.LevelTool.Commands;

return Tool.Run(args, Console.Out, Console.Error, Console.In);
