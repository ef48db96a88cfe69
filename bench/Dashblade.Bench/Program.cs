Console.WriteLine("usage: Dashblade.Bench engine|round");
return 2;
