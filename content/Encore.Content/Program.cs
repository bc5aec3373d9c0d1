// Writes the game's bundles into the folder given: dotnet run --project content/Encore.Content -- <out>
// Remakes the songs' OGG files (needs vorbis-tools' oggenc): dotnet run --project content/Encore.Content -- music content/Encore.Content/Audio/Music
if (args.Length == 2 && args[0] == "music") return Encore.Content.Audio.MusicSynth.WriteAll(args[1]);
// Writes the songs' beatmaps as files (for the timing sweep): dotnet run --project content/Encore.Content -- beatmaps <out>
if (args.Length == 2 && args[0] == "beatmaps") return Encore.Content.Beatmaps.SongBeatmaps.WriteAll(args[1]);
// or draws the art kit's contact sheet: dotnet run --project content/Encore.Content -- --contact-sheet docs/art-kit.png
return Encore.Content.Packer.ContentPacker.Run(args);
