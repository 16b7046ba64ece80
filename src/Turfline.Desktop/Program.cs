using Turfline;
using Turfline.Desktop;

// The one place the system clock reaches the game: log time stamps, never play.
Turfline.Platform.WallClock.Source = static () => DateTime.Now;
return CommandLine.Run(args, DesktopHost.Run);
