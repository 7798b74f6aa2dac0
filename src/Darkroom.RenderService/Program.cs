/*
 * Passes the command line to StandaloneCommand and exits with the code it returns.
 */
using Darkroom.RenderService;

return await StandaloneCommand.RunAsync(args);
