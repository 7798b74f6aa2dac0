/*
 * Passes the arguments to ScreensCommand, whose result becomes the exit code.
 */
using Darkroom.Screens;

return ScreensCommand.Run(args);
