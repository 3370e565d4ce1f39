Console.WriteLine("Orovane.GameServer");
