// Writes the game's bundles into the folder given (the packer lands with the bundle format).
var outDir = args.Length > 0 ? args[0] : "out";
Directory.CreateDirectory(outDir);
return 0;
