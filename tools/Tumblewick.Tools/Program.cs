// Content tools: see docs/ for each command.
Console.WriteLine("usage: tumblewick-tools <command> [options]");
return 2;
