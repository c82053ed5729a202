System.Console.WriteLine("Quorrel");
