// Passes the arguments to Cli.Run, whose result becomes the process exit code.
return Lamplit.Cli.Run(args, new Lamplit.SafeWriter(Console.Out), new Lamplit.SafeWriter(Console.Error));
