.PHONY: setup build run test bench clean content

setup:
	scripts/setup.sh

build: setup
	dotnet build Host.slnx --nologo -v q --no-restore

run:
	scripts/run.sh $(ARGS)

content: setup
	scripts/content.sh

test:
	scripts/test.sh

bench: setup
	dotnet run -c Release --project bench/Bench -- $(ARGS)

clean:
	dotnet clean Host.slnx --nologo -v q
