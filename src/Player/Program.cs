System.Console.WriteLine("player");
