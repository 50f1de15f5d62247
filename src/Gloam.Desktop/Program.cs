Console.WriteLine("gloam");
