using Turfline;
using Turfline.Desktop;

return CommandLine.Run(args, DesktopHost.Run);
