/*
 * Passes the command-line arguments to DesktopProgram.Run and exits with its result.
 */
using Edgewise.Desktop;

return DesktopProgram.Run(args);
