// Passes the arguments to GameApp.Run, whose result becomes the exit code.
return Orovane.Desktop.App.GameApp.Run(args);
