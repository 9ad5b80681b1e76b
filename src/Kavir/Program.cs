// Passes the arguments to the launcher and returns its exit code.
return Kavir.Launcher.Run(args);
