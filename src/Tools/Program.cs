Console.Error.WriteLine("usage: Tools <command> ...");
return 2;
