System.Console.WriteLine("City Patrol");
