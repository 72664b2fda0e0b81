// The least a published program does: start, say so, end. The start-up benchmark's yardstick for a process.
System.Console.Error.WriteLine("started");
return 0;
