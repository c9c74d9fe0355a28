return Lamplit.Cli.Run(args, Console.Out, Console.Error);
