/*
 * Passes the command line to DesktopHost and returns its result as exit code.
 */
using Corvalune.Desktop;

return DesktopHost.Start(args);
