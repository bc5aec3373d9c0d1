// Writes the game's bundles into the folder given: dotnet run --project content/Encore.Content -- <out>
return Encore.Content.Packer.ContentPacker.Run(args);
