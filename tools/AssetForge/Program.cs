System.Console.WriteLine("asset forge");
