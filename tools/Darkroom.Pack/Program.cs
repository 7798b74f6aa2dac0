/*
 * Passes the arguments to PackCommand and returns its exit code.
 */
using Darkroom.Pack;

return PackCommand.Run(args);
