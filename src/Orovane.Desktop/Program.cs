Console.WriteLine("Orovane.Desktop");
