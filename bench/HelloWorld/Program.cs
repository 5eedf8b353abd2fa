// The floor of the start-up row: a .NET process that starts, writes one line and quits.
Console.WriteLine("hello");
