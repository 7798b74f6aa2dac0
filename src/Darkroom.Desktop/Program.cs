/*
 * Runs the game on the desktop host and returns its exit code.
 */
using Darkroom.Desktop.Host;

return DesktopApp.Run(args, new DarkroomGame());
