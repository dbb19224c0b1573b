using PlxArchive;

ArchiveServer.Build(args).Run();
