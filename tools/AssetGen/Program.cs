Console.WriteLine("AssetGen: nothing to generate yet");
